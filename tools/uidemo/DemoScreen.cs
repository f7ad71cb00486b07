/*
 * Builds a menu screen from code and keeps hold of the parts that change or are reported later.
 * Build creates the object and runs Create, which lays down the background and then the header,
 * filters, song list and progress area inside a centred safe area. After that the screen is driven
 * by callbacks: the filter buttons show or hide the cards in _entries, and a play button rewrites
 * the now playing line. ApplyScroll and Describe are for the caller, to position the list and to
 * read back where things landed.
 */
using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.UI;

namespace Chordway.Tools.UiDemo;

/// <summary>The demo's menu: built from code with the UI builder, laid out on the portrait reference canvas.</summary>
internal sealed class DemoScreen
{
    /// <summary>
    /// Positions are in canvas units from the top of the 1920-high safe area. The list ends at 520
    /// + 1040 = 1560, which leaves 60 before the progress area, so moving or resizing one means
    /// checking the other.
    /// </summary>
    private const float ListTop = 520f;
    private const float ListHeight = 1040f;
    private const float EntryHeight = 196f;
    private const float ProgressTop = 1620f;

    /// <summary>
    /// Holds the cards in song order. The heart toggle is the live favourite state; the song's own
    /// favourite value just sets its start and is not written back.
    /// </summary>
    private readonly List<(GameObject Entry, Toggle Heart)> _entries = new();
    /// <summary>
    /// This and the next three fields are filled in while Create runs, which is why they are
    /// declared with null! here.
    /// </summary>
    private ScrollRect _list = null!;
    private Image _progressFill = null!;
    private Text _nowPlaying = null!;
    private Canvas _canvas = null!;
    private readonly DemoData _data;
    private readonly DemoPalette _palette;

    private DemoScreen(DemoData data)
    {
        _data = data;
        _palette = data.palette;
    }

    /// <summary>
    /// The only way to get a screen, since the constructor is private and stores nothing but the
    /// data; the UI exists once Create has run.
    /// </summary>
    public static DemoScreen Build(DemoData data)
    {
        var screen = new DemoScreen(data);
        screen.Create();
        return screen;
    }

    /// <summary>
    /// Brings the layout up to date first, because the scroll range depends on the size of the laid
    /// out content. An offset of 0 leaves the list where it is, so it does not scroll back to the
    /// top.
    /// </summary>
    public void ApplyScroll(float offset)
    {
        _canvas.UpdateLayout();
        if (offset != 0f) _list.ScrollOffset = new Vector2(0f, offset);
    }

    /// <summary>Where the main pieces are, for the headless run.</summary>
    public IEnumerable<string> Describe()
    {
        // The lines are produced while the caller enumerates them, so they show the state at that
        // moment, not at the time of the call.
        yield return $"window {Display.WindowWidth}x{Display.WindowHeight}, scale {_canvas.ScaleFactor:0.###}, canvas {_canvas.Size.X:0}x{_canvas.Size.Y:0}";
        yield return $"list {_list.GetComponent<UIRect>()!.GetWindowRect()} offset {_list.ScrollOffset.Y:0} of {_list.MaxScroll.Y:0}";
        foreach (var (entry, heart) in _entries)
            yield return $"  {entry.Name}: {entry.GetRect().GetWindowRect()} favourite={heart.IsOn}";
        yield return $"progress {_progressFill.GetDrawRect()}";
    }

    private void Create()
    {
        _canvas = UIBuilder.CreateCanvas("Menu");
        var root = _canvas.Transform;

        // The backdrop and glows hang on the canvas root so that they follow the window's shape,
        // and they are created before the safe area so that the content lies over them.
        var background = UIBuilder.CreateImage(root, "Background", _palette.backgroundTop);
        background.gradient = true;
        background.gradientColor = _palette.backgroundBottom;
        background.raycastTarget = false;
        background.RectTransform.Stretch();
        // Anchors outside 0..1 put the centre of a glow beyond the canvas edge, so just part of it
        // shows.
        AddGlow(root, new Vector2(-0.1f, 0.12f), 900f, _palette.magenta.WithAlpha(0.16f));
        AddGlow(root, new Vector2(1.05f, 0.55f), 1000f, _palette.cyan.WithAlpha(0.10f));
        AddGlow(root, new Vector2(0.3f, 1.0f), 900f, _palette.purple.WithAlpha(0.18f));

        // Portrait safe area: the reference 1080×1920, centred whatever the window's shape.
        var safe = UIBuilder.CreateElement(root, "SafeArea").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Canvas.DefaultReferenceResolution);
        CreateHeader(safe.Transform);
        CreateFilters(safe.Transform);
        CreateList(safe.Transform);
        CreateProgress(safe.Transform);
    }

    private static void AddGlow(Transform parent, Vector2 anchor, float size, Color color)
    {
        // A corner radius of half the size turns the square into a circle, which the softness then
        // blurs. Like the background, it takes no pointer input.
        var glow = UIBuilder.CreateImage(parent, "Glow", color, cornerRadius: size * 0.5f);
        glow.softness = size * 0.35f;
        glow.raycastTarget = false;
        glow.RectTransform.Place(anchor, Vector2.Zero, new Vector2(size, size), new Vector2(0.5f, 0.5f));
    }

    private void CreateHeader(Transform parent)
    {
        var title = UIBuilder.CreateText(parent, "Title", "CHORDWAY", 132f, _palette.cyan, bold: true);
        title.characterSpacing = 14f;
        title.shadowOffset = new Vector2(0f, 7f);
        title.shadowColor = _palette.magenta.WithAlpha(0.85f);
        title.RectTransform.TopBand(120f, 170f);

        var subtitle = UIBuilder.CreateText(parent, "Subtitle", "Pick a song and ride the beat ♪", 42f, _palette.textMuted);
        subtitle.RectTransform.TopBand(292f, 60f);
    }

    private void CreateFilters(Transform parent)
    {
        var row = UIBuilder.CreateElement(parent, "Filters").TopBand(392f, 96f);
        var stack = row.GameObject.AddComponent<StackLayout>();
        stack.axis = LayoutAxis.Horizontal;
        stack.spacing = 28f;
        stack.stretchChildren = false;
        stack.fitContent = false;
        // Centres the two buttons by hand: 170 + 350 + 28 + 362 = 910, which leaves another 170 of
        // the 1080 units on the right. Changing a button width or the spacing means working this
        // out again.
        stack.paddingLeft = 170f;

        var all = UIBuilder.CreateButton(row.Transform, "AllSongs", "ALL SONGS", _palette.cyan, _palette.track, 36f, 48f, () => Filter(false));
        var allImage = all.GetComponent<Image>()!;
        allImage.gradient = true;
        allImage.gradientColor = _palette.sky;
        all.GetComponent<UIRect>()!.sizeDelta = new Vector2(350f, 96f);

        var favourites = UIBuilder.CreateButton(row.Transform, "Favourites", "♥  FAVOURITES", _palette.panel, _palette.textMain, 36f, 48f, () => Filter(true));
        var favImage = favourites.GetComponent<Image>()!;
        favImage.outlineWidth = 3f;
        favImage.outlineColor = _palette.magenta;
        favourites.GetComponent<UIRect>()!.sizeDelta = new Vector2(362f, 96f);
    }

    /// <summary>
    /// Reads the hearts at the moment of the click. Clearing a heart while favourites are shown
    /// does not hide its card until the button is pressed again.
    /// </summary>
    private void Filter(bool favouritesOnly)
    {
        foreach (var (entry, heart) in _entries) entry.SetActive(!favouritesOnly || heart.IsOn);
    }

    private void CreateList(Transform parent)
    {
        var panel = UIBuilder.CreateImage(parent, "ListPanel", _palette.panel, cornerRadius: 52f);
        panel.outlineWidth = 3f;
        panel.outlineColor = _palette.panelEdge;
        panel.RectTransform.TopBand(ListTop, ListHeight, sideInset: 40f);

        // The cards must go under content, not under the list itself, since content carries the
        // stack that places them one below the other.
        _list = UIBuilder.CreateScrollList(panel.Transform, "SongList", spacing: 22f, out var content);
        _list.GetComponent<UIRect>()!.Stretch(inset: 22f);
        var stack = content.GetComponent<StackLayout>()!;
        stack.paddingTop = stack.paddingBottom = 18f;
        stack.paddingLeft = stack.paddingRight = 14f;

        for (var i = 0; i < _data.songs.Count; i++) CreateEntry(content.Transform, _data.songs[i], i);
    }

    private void CreateEntry(Transform parent, DemoSong song, int index)
    {
        var card = UIBuilder.CreateImage(parent, $"Entry{index + 1}", _palette.cardTop, cornerRadius: 34f);
        card.gradient = true;
        card.gradientColor = _palette.cardBottom;
        card.outlineWidth = 2f;
        card.outlineColor = _palette.cardEdge;
        // Sets just the height; the width is left to the stack of the list.
        card.RectTransform.sizeDelta = new Vector2(0f, EntryHeight);
        var t = card.Transform;

        // The cover is painted here, once per song while the screen is built. The white tint
        // leaves its colours as painted.
        var cover = UIBuilder.CreateImage(t, "Picture", Color.White, cornerRadius: 26f, CoverArt.Create(song.name, song.coverFrom, song.coverTo, song.coverSun));
        cover.preserveAspect = true;
        cover.raycastTarget = false;
        // A 152 high picture in a 196 high card leaves 22 above and below, the same as the left
        // offset.
        cover.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(152f, 152f));

        var name = UIBuilder.CreateText(t, "Name", song.name, 46f, _palette.textMain, HorizontalAlignment.Left, bold: true);
        // With wrapping off, a long name stays on one line and shrinks from size 46 down to 30 at
        // the least to fit its 420 units.
        name.wordWrap = false;
        name.autoSize = true;
        name.minFontSize = 30f;
        name.RectTransform.Place(Vector2.Zero, new Vector2(200f, 26f), new Vector2(420f, 60f));

        var info = UIBuilder.CreateText(t, "Info", song.info, 30f, _palette.textMuted, HorizontalAlignment.Left);
        info.RectTransform.Place(Vector2.Zero, new Vector2(200f, 86f), new Vector2(420f, 40f));

        var stars = UIBuilder.CreateElement(t, "Stars").Place(Vector2.Zero, new Vector2(194f, 124f), new Vector2(200f, 56f));
        var starRow = stars.GameObject.AddComponent<StackLayout>();
        starRow.axis = LayoutAxis.Horizontal;
        starRow.stretchChildren = false;
        starRow.fitContent = false;
        starRow.spacing = 0f;
        for (var s = 0; s < 3; s++)
        {
            // With 2 stars the first two are gold and the third is dim. Values of 0 or less give
            // three dim stars, and values above 3 look the same as 3.
            var star = UIBuilder.CreateText(stars.Transform, $"Star{s + 1}", "★", 58f, s < song.stars ? _palette.gold : _palette.dimStar);
            star.RectTransform.sizeDelta = new Vector2(56f, 56f);
        }

        var heart = CreateHeart(t, song.favourite);
        // The play button takes up 24 + 190 = 214 units from the right edge of the card, so -222
        // leaves a gap of 8 between the two.
        heart.GetComponent<UIRect>()!.Place(new Vector2(1f, 0.5f), new Vector2(-222f, 0f), new Vector2(104f, 104f));

        // The callback captures this card's song, so a click needs no lookup by index and still
        // works while the list is filtered.
        var play = UIBuilder.CreateButton(t, "Play", "▶ PLAY", _palette.magenta, Color.White, 34f, 46f, () => Play(song));
        var playImage = play.GetComponent<Image>()!;
        playImage.gradient = true;
        playImage.gradientColor = _palette.purple;
        play.GetComponent<UIRect>()!.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(190f, 92f));

        _entries.Add((card.GameObject, heart));
    }

    private Toggle CreateHeart(Transform parent, bool on)
    {
        // A clear image serves as the area to press, and its radius of 52 is half the 104 size
        // that CreateEntry gives it, which makes it round.
        var hit = UIBuilder.CreateImage(parent, "Heart", Color.Clear, cornerRadius: 52f);
        var toggle = hit.GameObject.AddComponent<Toggle>();
        toggle.targetGraphic = hit;
        var full = UIBuilder.CreateText(hit.Transform, "On", "♥", 66f, _palette.heart);
        full.shadowOffset = new Vector2(0f, 3f);
        full.shadowColor = _palette.magenta.WithAlpha(0.5f);
        full.RectTransform.Stretch();
        var empty = UIBuilder.CreateText(hit.Transform, "Off", "♡", 66f, _palette.textMuted);
        empty.RectTransform.Stretch();
        toggle.onGraphic = full.GameObject;
        toggle.offGraphic = empty.GameObject;
        // The starting state is set last, when both graphics are in place to reflect it, and
        // without raising a change event.
        toggle.SetIsOnWithoutNotify(on);
        return toggle;
    }

    /// <summary>
    /// _nowPlaying is created after the list, which is fine because clicks can come only once the
    /// screen has been built.
    /// </summary>
    private void Play(DemoSong song) => _nowPlaying.text = $"NOW PLAYING  •  {song.name}";

    /// <summary>
    /// Progress is read once here: the percentage, fill, glow and star marks do not follow later
    /// changes to the data.
    /// </summary>
    private void CreateProgress(Transform parent)
    {
        // An empty song list leaves the name blank instead of failing.
        _nowPlaying = UIBuilder.CreateText(parent, "NowPlaying", $"NOW PLAYING  •  {_data.songs.FirstOrDefault()?.name}", 36f, _palette.textMain, HorizontalAlignment.Left, bold: true);
        _nowPlaying.RectTransform.TopBand(ProgressTop, 56f, sideInset: 60f);

        var percent = UIBuilder.CreateText(parent, "Percent", $"{_data.progress * 100f:0}%", 36f, _palette.cyan, HorizontalAlignment.Right, bold: true);
        // Shares its band with the now playing line, which is aligned left while this one is
        // aligned right.
        percent.RectTransform.TopBand(ProgressTop, 56f, sideInset: 60f);

        var track = UIBuilder.CreateImage(parent, "Track", _palette.track, cornerRadius: 26f);
        track.outlineWidth = 2f;
        track.outlineColor = _palette.panelEdge;
        track.RectTransform.TopBand(ProgressTop + 96f, 52f, sideInset: 60f);

        // The fill sits 6 units inside the track, so its radius is 26 - 6 = 20 to keep the rounded
        // ends parallel.
        _progressFill = UIBuilder.CreateImage(track.Transform, "Fill", _palette.cyan, cornerRadius: 20f);
        _progressFill.gradient = true;
        _progressFill.gradientColor = _palette.magenta;
        _progressFill.gradientDirection = GradientDirection.Horizontal;
        _progressFill.fillAmount = _data.progress;
        _progressFill.RectTransform.Stretch(inset: 6f);

        var glow = UIBuilder.CreateImage(track.Transform, "FillGlow", _palette.cyan.WithAlpha(0.22f), cornerRadius: 26f);
        glow.softness = 22f;
        glow.fillAmount = _data.progress;
        glow.raycastTarget = false;
        glow.RectTransform.Stretch();
        // The glow is created after the fill, so it has to be moved to the front of the sibling
        // order to lie behind it.
        glow.Transform.SetAsFirstSibling();

        var hint = UIBuilder.CreateText(parent, "Hint", "Drag or scroll the list  •  tap ♥ to keep a favourite", 32f, _palette.textMuted);
        hint.RectTransform.TopBand(ProgressTop + 196f, 48f);

        // Star marks at a quarter, half and three quarters of the road.
        for (var i = 0; i < 3; i++)
        {
            var at = (i + 1) * 0.25f;
            // The comparison is strict, so a progress of exactly 0.5 leaves the middle star dim;
            // 0.6 lights the first two.
            var earned = _data.progress > at;
            var mark = UIBuilder.CreateText(track.Transform, $"Mark{i + 1}", "★", 60f, earned ? _palette.gold : _palette.dimStar);
            mark.outlineWidth = 4f;
            mark.outlineColor = _palette.track;
            var rect = mark.RectTransform;
            // Equal anchors pin the star to a fraction of the track's width, so it keeps its place
            // at other widths and sizeDelta is its plain size.
            rect.anchorMin = rect.anchorMax = new Vector2(at, 0.5f);
            rect.sizeDelta = new Vector2(72f, 72f);
        }
    }
}
