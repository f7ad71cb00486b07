using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.UI;

namespace Chordway.Tools.UiDemo;

/// <summary>The demo's menu: built from code with the UI builder, laid out on the portrait reference canvas.</summary>
internal sealed class DemoScreen
{
    private const float ListTop = 520f;
    private const float ListHeight = 1040f;
    private const float EntryHeight = 196f;
    private const float ProgressTop = 1620f;
    private const float DemoProgress = 0.62f;

    private static class Palette
    {
        public static readonly Color BackgroundTop = Color.FromHex("#07051A");
        public static readonly Color BackgroundBottom = Color.FromHex("#1C0A3E");
        public static readonly Color Panel = Color.FromHex("#120C2CE8");
        public static readonly Color PanelEdge = Color.FromHex("#3C2E86");
        public static readonly Color CardTop = Color.FromHex("#251B57");
        public static readonly Color CardBottom = Color.FromHex("#1A1340");
        public static readonly Color CardEdge = Color.FromHex("#3A2C7A");
        public static readonly Color Cyan = Color.FromHex("#22E6FF");
        public static readonly Color Magenta = Color.FromHex("#FF2FD0");
        public static readonly Color Purple = Color.FromHex("#7B3DFF");
        public static readonly Color Gold = Color.FromHex("#FFC940");
        public static readonly Color DimStar = Color.FromHex("#3E3770");
        public static readonly Color Heart = Color.FromHex("#FF3D7F");
        public static readonly Color TextMain = Color.FromHex("#F3EEFF");
        public static readonly Color TextMuted = Color.FromHex("#9C93C9");
        public static readonly Color Track = Color.FromHex("#0C0822");
    }

    private sealed record Song(string Name, string Info, int Stars, bool Favourite, Color From, Color To, Color Sun);

    private static readonly Song[] Songs =
    [
        new("Neon Skyline", "128 BPM  •  3:12", 3, true, Color.FromHex("#FF2FD0"), Color.FromHex("#2B0B5E"), Color.FromHex("#FFC940")),
        new("Midnight Pulse", "120 BPM  •  2:58", 2, false, Color.FromHex("#3D5BFF"), Color.FromHex("#0B0630"), Color.FromHex("#22E6FF")),
        new("Crystal Drift", "140 BPM  •  3:40", 0, false, Color.FromHex("#22E6FF"), Color.FromHex("#14104A"), Color.FromHex("#F3EEFF")),
        new("Solar Arcade", "132 BPM  •  3:05", 1, true, Color.FromHex("#FF7A2F"), Color.FromHex("#3A0B4E"), Color.FromHex("#FFE14A")),
        new("Velvet Circuit", "110 BPM  •  4:01", 3, false, Color.FromHex("#9B3DFF"), Color.FromHex("#12062E"), Color.FromHex("#FF2FD0")),
        new("Aurora Run", "150 BPM  •  2:44", 0, false, Color.FromHex("#2FFFB0"), Color.FromHex("#07263A"), Color.FromHex("#D4FF4A")),
        new("Electric Bloom", "124 BPM  •  3:27", 2, true, Color.FromHex("#FF3D7F"), Color.FromHex("#20083A"), Color.FromHex("#FFB0E0")),
        new("Starlight Echo", "136 BPM  •  3:18", 1, false, Color.FromHex("#4A8BFF"), Color.FromHex("#0A0A32"), Color.FromHex("#FFC940")),
    ];

    private readonly List<(GameObject Entry, Toggle Heart)> _entries = new();
    private ScrollRect _list = null!;
    private Image _progressFill = null!;
    private Text _nowPlaying = null!;
    private Canvas _canvas = null!;

    public static DemoScreen Build()
    {
        var screen = new DemoScreen();
        screen.Create();
        return screen;
    }

    public void ApplyScroll(float offset)
    {
        _canvas.UpdateLayout();
        if (offset != 0f) _list.ScrollOffset = new Vector2(0f, offset);
    }

    /// <summary>Where the main pieces are, for the headless run.</summary>
    public IEnumerable<string> Describe()
    {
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

        var background = UIBuilder.CreateImage(root, "Background", Palette.BackgroundTop);
        background.gradient = true;
        background.gradientColor = Palette.BackgroundBottom;
        background.raycastTarget = false;
        background.RectTransform.Stretch();
        AddGlow(root, new Vector2(-0.1f, 0.12f), 900f, Palette.Magenta.WithAlpha(0.16f));
        AddGlow(root, new Vector2(1.05f, 0.55f), 1000f, Palette.Cyan.WithAlpha(0.10f));
        AddGlow(root, new Vector2(0.3f, 1.0f), 900f, Palette.Purple.WithAlpha(0.18f));

        // Portrait safe area: the reference 1080×1920, centred whatever the window's shape.
        var safe = UIBuilder.CreateElement(root, "SafeArea").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Canvas.DefaultReferenceResolution);
        CreateHeader(safe.Transform);
        CreateFilters(safe.Transform);
        CreateList(safe.Transform);
        CreateProgress(safe.Transform);
    }

    private static void AddGlow(Transform parent, Vector2 anchor, float size, Color color)
    {
        var glow = UIBuilder.CreateImage(parent, "Glow", color, cornerRadius: size * 0.5f);
        glow.softness = size * 0.35f;
        glow.raycastTarget = false;
        glow.RectTransform.Place(anchor, Vector2.Zero, new Vector2(size, size), new Vector2(0.5f, 0.5f));
    }

    private static void CreateHeader(Transform parent)
    {
        var title = UIBuilder.CreateText(parent, "Title", "CHORDWAY", 132f, Palette.Cyan, bold: true);
        title.characterSpacing = 14f;
        title.shadowOffset = new Vector2(0f, 7f);
        title.shadowColor = Palette.Magenta.WithAlpha(0.85f);
        title.RectTransform.TopBand(120f, 170f);

        var subtitle = UIBuilder.CreateText(parent, "Subtitle", "Pick a song and ride the beat ♪", 42f, Palette.TextMuted);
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
        stack.paddingLeft = 170f;

        var all = UIBuilder.CreateButton(row.Transform, "AllSongs", "ALL SONGS", Palette.Cyan, Palette.Track, 36f, 48f, () => Filter(false));
        var allImage = all.GetComponent<Image>()!;
        allImage.gradient = true;
        allImage.gradientColor = Color.FromHex("#1FA8FF");
        all.GetComponent<UIRect>()!.sizeDelta = new Vector2(350f, 96f);

        var favourites = UIBuilder.CreateButton(row.Transform, "Favourites", "♥  FAVOURITES", Palette.Panel, Palette.TextMain, 36f, 48f, () => Filter(true));
        var favImage = favourites.GetComponent<Image>()!;
        favImage.outlineWidth = 3f;
        favImage.outlineColor = Palette.Magenta;
        favourites.GetComponent<UIRect>()!.sizeDelta = new Vector2(362f, 96f);
    }

    private void Filter(bool favouritesOnly)
    {
        foreach (var (entry, heart) in _entries) entry.SetActive(!favouritesOnly || heart.IsOn);
    }

    private void CreateList(Transform parent)
    {
        var panel = UIBuilder.CreateImage(parent, "ListPanel", Palette.Panel, cornerRadius: 52f);
        panel.outlineWidth = 3f;
        panel.outlineColor = Palette.PanelEdge;
        panel.RectTransform.TopBand(ListTop, ListHeight, sideInset: 40f);

        _list = UIBuilder.CreateScrollList(panel.Transform, "SongList", spacing: 22f, out var content);
        _list.GetComponent<UIRect>()!.Stretch(inset: 22f);
        var stack = content.GetComponent<StackLayout>()!;
        stack.paddingTop = stack.paddingBottom = 18f;
        stack.paddingLeft = stack.paddingRight = 14f;

        for (var i = 0; i < Songs.Length; i++) CreateEntry(content.Transform, Songs[i], i);
    }

    private void CreateEntry(Transform parent, Song song, int index)
    {
        var card = UIBuilder.CreateImage(parent, $"Entry{index + 1}", Palette.CardTop, cornerRadius: 34f);
        card.gradient = true;
        card.gradientColor = Palette.CardBottom;
        card.outlineWidth = 2f;
        card.outlineColor = Palette.CardEdge;
        card.RectTransform.sizeDelta = new Vector2(0f, EntryHeight);
        var t = card.Transform;

        var cover = UIBuilder.CreateImage(t, "Picture", Color.White, cornerRadius: 26f, CoverArt.Create(song.Name, song.From, song.To, song.Sun));
        cover.preserveAspect = true;
        cover.raycastTarget = false;
        cover.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(152f, 152f));

        var name = UIBuilder.CreateText(t, "Name", song.Name, 46f, Palette.TextMain, HorizontalAlignment.Left, bold: true);
        name.wordWrap = false;
        name.autoSize = true;
        name.minFontSize = 30f;
        name.RectTransform.Place(Vector2.Zero, new Vector2(200f, 26f), new Vector2(420f, 60f));

        var info = UIBuilder.CreateText(t, "Info", song.Info, 30f, Palette.TextMuted, HorizontalAlignment.Left);
        info.RectTransform.Place(Vector2.Zero, new Vector2(200f, 86f), new Vector2(420f, 40f));

        var stars = UIBuilder.CreateElement(t, "Stars").Place(Vector2.Zero, new Vector2(194f, 124f), new Vector2(200f, 56f));
        var starRow = stars.GameObject.AddComponent<StackLayout>();
        starRow.axis = LayoutAxis.Horizontal;
        starRow.stretchChildren = false;
        starRow.fitContent = false;
        starRow.spacing = 0f;
        for (var s = 0; s < 3; s++)
        {
            var star = UIBuilder.CreateText(stars.Transform, $"Star{s + 1}", "★", 58f, s < song.Stars ? Palette.Gold : Palette.DimStar);
            star.RectTransform.sizeDelta = new Vector2(56f, 56f);
        }

        var heart = CreateHeart(t, song.Favourite);
        heart.GetComponent<UIRect>()!.Place(new Vector2(1f, 0.5f), new Vector2(-222f, 0f), new Vector2(104f, 104f));

        var play = UIBuilder.CreateButton(t, "Play", "▶ PLAY", Palette.Magenta, Color.White, 34f, 46f, () => Play(song));
        var playImage = play.GetComponent<Image>()!;
        playImage.gradient = true;
        playImage.gradientColor = Palette.Purple;
        play.GetComponent<UIRect>()!.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(190f, 92f));

        _entries.Add((card.GameObject, heart));
    }

    private static Toggle CreateHeart(Transform parent, bool on)
    {
        var hit = UIBuilder.CreateImage(parent, "Heart", Color.Clear, cornerRadius: 52f);
        var toggle = hit.GameObject.AddComponent<Toggle>();
        toggle.targetGraphic = hit;
        var full = UIBuilder.CreateText(hit.Transform, "On", "♥", 66f, Palette.Heart);
        full.shadowOffset = new Vector2(0f, 3f);
        full.shadowColor = Palette.Magenta.WithAlpha(0.5f);
        full.RectTransform.Stretch();
        var empty = UIBuilder.CreateText(hit.Transform, "Off", "♡", 66f, Palette.TextMuted);
        empty.RectTransform.Stretch();
        toggle.onGraphic = full.GameObject;
        toggle.offGraphic = empty.GameObject;
        toggle.SetIsOnWithoutNotify(on);
        return toggle;
    }

    private void Play(Song song) => _nowPlaying.text = $"NOW PLAYING  •  {song.Name}";

    private void CreateProgress(Transform parent)
    {
        _nowPlaying = UIBuilder.CreateText(parent, "NowPlaying", $"NOW PLAYING  •  {Songs[0].Name}", 36f, Palette.TextMain, HorizontalAlignment.Left, bold: true);
        _nowPlaying.RectTransform.TopBand(ProgressTop, 56f, sideInset: 60f);

        var percent = UIBuilder.CreateText(parent, "Percent", $"{DemoProgress * 100f:0}%", 36f, Palette.Cyan, HorizontalAlignment.Right, bold: true);
        percent.RectTransform.TopBand(ProgressTop, 56f, sideInset: 60f);

        var track = UIBuilder.CreateImage(parent, "Track", Palette.Track, cornerRadius: 26f);
        track.outlineWidth = 2f;
        track.outlineColor = Palette.PanelEdge;
        track.RectTransform.TopBand(ProgressTop + 96f, 52f, sideInset: 60f);

        _progressFill = UIBuilder.CreateImage(track.Transform, "Fill", Palette.Cyan, cornerRadius: 20f);
        _progressFill.gradient = true;
        _progressFill.gradientColor = Palette.Magenta;
        _progressFill.gradientDirection = GradientDirection.Horizontal;
        _progressFill.fillAmount = DemoProgress;
        _progressFill.RectTransform.Stretch(inset: 6f);

        var glow = UIBuilder.CreateImage(track.Transform, "FillGlow", Palette.Cyan.WithAlpha(0.22f), cornerRadius: 26f);
        glow.softness = 22f;
        glow.fillAmount = DemoProgress;
        glow.raycastTarget = false;
        glow.RectTransform.Stretch();
        glow.Transform.SetAsFirstSibling();

        var hint = UIBuilder.CreateText(parent, "Hint", "Drag or scroll the list  •  tap ♥ to keep a favourite", 32f, Palette.TextMuted);
        hint.RectTransform.TopBand(ProgressTop + 196f, 48f);

        // Star marks at a quarter, half and three quarters of the road.
        for (var i = 0; i < 3; i++)
        {
            var at = (i + 1) * 0.25f;
            var earned = DemoProgress > at;
            var mark = UIBuilder.CreateText(track.Transform, $"Mark{i + 1}", "★", 60f, earned ? Palette.Gold : Palette.DimStar);
            mark.outlineWidth = 4f;
            mark.outlineColor = Palette.Track;
            var rect = mark.RectTransform;
            rect.anchorMin = rect.anchorMax = new Vector2(at, 0.5f);
            rect.sizeDelta = new Vector2(72f, 72f);
        }
    }
}
