/*
 * Assembles the whole menu as one tree of widgets and wires the components that run it. Build
 * creates the root inactive, calls one builder per screen, copies the resulting objects into the
 * controller's fields and only then activates the root. Whatever differs between a portrait and a
 * wide window is registered with the OrientationLayout as a callback that takes a landscape flag,
 * so builders set up the portrait form and the callbacks correct it. Many sizes are tied to each
 * other through the constants at the top, and some parts are found again by object name. Two small
 * behaviours at the end keep a label and a glow up to date.
 */
using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.UI;
using Scripts.UI.Art;
using Scripts.UI.Buttons;

using Scripts.UI.Pause;
using Scripts.UI.Settings;

namespace Scripts.UI;

/// <summary>
/// Builds the menu's UI root: the song screen (title, song of the day, filters, scrolling song list), the HUD
/// (current song, score, progress bar with star marks), the won and lost panels and the row of achieved stars. All
/// positions are canvas units of the portrait reference, inside a safe area centred in any window.
/// </summary>
public static class MenuUIBuilder
{
    public const string RootName = "Menu UI";

    private static readonly Vector2 TopCentre = new(0.5f, 0f);
    private static readonly Vector2 TopLeft = Vector2.Zero;
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Measured from the top right corner, so a negative x moves inwards. The settings button uses
    /// the same offset with x negated, which mirrors it into the top left corner.
    /// </summary>
    private static readonly Vector2 VibrationButtonOffset = new(-24f, 28f);
    // The vibration switch's right edge beside a grown end card, from the safe area's right edge.
    private const float BesideCardOffset = -4f;
    private const float VibrationButtonSize = 92f;

    // Song screen.
    private const float SongOfTheDayTop = 330f;
    /// <summary>
    /// The head stacks without overlap: the card covers 330 to 630, the filters 672 to 768, and the
    /// list begins at 808. Changing one height means moving what lies below it.
    /// </summary>
    private const float SongOfTheDayHeight = 300f;
    private const float FiltersTop = 672f;
    private const float FilterHeight = 96f;
    private const float ListTop = 808f;
    private const float ListBottomMargin = 40f;
    private const float ListSideInset = 40f;
    // A wide window's outer margin left of the head and right of the list.
    private const float LandscapeMargin = 40f;
    private const float EntryHeight = 236f;
    private const float EntryLineSize = 28f;
    // Widths of the song of the day's card and of a list entry (the list panel's insets, its scroll inset and padding).
    private const float FeaturedEntryWidth = 1080f - 2f * ListSideInset;
    /// <summary>
    /// Comes to 1000 - 40 - 24 = 936. The 20 and 12 repeat the scroll inset and the stack padding
    /// set in BuildSongScreen, so they have to be changed together, or the text column of a row is
    /// measured for the wrong width.
    /// </summary>
    private const float ListEntryWidth = FeaturedEntryWidth - 2f * 20f - 2f * 12f;

    // HUD.
    private const float BarTop = 236f;
    private const float BarHeight = 34f;
    private const float BarSideInset = 80f;
    private const float BarStarSize = 88f;
    private const float HudCaptionSize = 34f;
    private static readonly Vector2 HudCaptionShadow = new(0f, 3f);

    // End-of-run panels and the stars row (its centre, in safe-area units; a won level moves it down).
    private const float StarsRowCentre = 900f;
    private const float BigStarSize = 150f;
    private const float BigStarGap = 40f;
    private const float SmallLabel = 38f;
    private const float ButtonGap = 30f;
    private const float ContinueHeight = 140f;
    // Card tops in safe-area units and heights: the stars row (StarsRowCentre, moved down on a win) sits in them.
    private const float WonCardTop = 440f;
    /// <summary>
    /// The won card spans 440 to 1780 and the lost card 500 to 1620. The won range encloses the
    /// lost one, which is why it can serve as the common range for fitting both to a wide window.
    /// </summary>
    private const float WonCardHeight = 1340f;
    private const float LostCardTop = 500f;
    private const float LostCardHeight = 1120f;

    /// <summary>
    /// Paints the menu's pictures on a worker thread, in the order the menu is built, so that building it finds them
    /// ready (a start-up calls it before it opens the window). Pictures are painted once either way.
    /// </summary>
    public static Task PaintAhead() => Task.Run(() =>
    {
        // The values are dropped on purpose, since reading a property is what gets its picture
        // painted. Build does not wait for this task, and a failure in it stays in the returned
        // task until somebody awaits it.
        _ = UIArt.NoteIcon;
        _ = UIArt.RedHeart;
        _ = UIArt.TapIcon;
        _ = UIArt.GoldenStar;
        _ = UIArt.DefaultHeart;
        _ = UIArt.PlayIcon;
        _ = UIArt.VibrationButtonFace;
        _ = UIArt.OffSlash;
        _ = SettingsArt.GearIcon;
        _ = UIArt.EmptyStar;
        _ = UIArt.RestartIcon;
        _ = UIArt.NextIcon;
        _ = UIArt.HomeIcon;
    });

    /// <summary>Creates the root (active, so it builds its song list at once) and returns its controller.</summary>
    public static UIController Build()
    {
        var root = new GameObject(RootName);
        // Stays inactive while the tree is put together, so the components are enabled only after
        // their fields have been filled.
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortOrder = 0;
        // Collects the callbacks that place parts for the two window shapes. It is created first
        // because the builders below add to it.
        var layout = root.AddComponent<OrientationLayout>();

        var overlay = NeonWidgets.Screen(root.Transform, "Categories Overlay");
        BuildBackdrop(overlay.Transform);
        overlay.GameObject.AddComponent<CategoriesOverlay>();

        var categories = NeonWidgets.Screen(root.Transform, "Song Categories");
        var panel = categories.GameObject.AddComponent<SongListsUIPanel>();
        BuildSongScreen(categories.Transform, panel, layout);
        // The template sits under the root and not in the list, so it never counts as a row. It is
        // switched off at once and given to the panel as the pattern for its entries.
        var template = BuildEntry(root.Transform, "Song Entry Template", featured: false);
        template.GameObject.SetActive(false);
        panel._trackContainerUI = template;

        var hud = NeonWidgets.Screen(root.Transform, "Play Mode UI");
        var currentSong = BuildHud(hud.Transform, layout);
        hud.GameObject.SetActive(false);

        var won = BuildWonPanel(root.Transform);
        var lost = BuildLostPanel(root.Transform);
        // The stars row sits in the end panels' cards, so it grows with them in a wide window.
        var starsHolder = NeonWidgets.Screen(root.Transform, "Achieved Stars Holder");
        // One stars row serves both end panels. That is why it has its own screen, outside either
        // panel, and reaches the controller through achievedStars.
        var stars = BuildAchievedStars(starsHolder.Transform);
        // In a wide window both cards and the stars row grow together to the height of the taller (won) card; the
        // panels' veils keep covering the whole window.
        layout.Add(layout.FitPortraitCard(starsHolder, WonCardTop, WonCardHeight));
        // The card top in each pair is used only to place the vibration switch; the fit takes the
        // won card's range for both panels. With separate ranges the lost card would scale by
        // another factor than the shared stars row.
        foreach (var (endPanel, cardTop) in new[] { (won.Transform, WonCardTop), (lost.Transform, LostCardTop) })
        {
            var safe = PanelSafeArea(endPanel);
            layout.Add(layout.FitPortraitCard(safe.GetComponent<UIRect>()!, WonCardTop, WonCardHeight));
            // The safe area's top corner is then above the window: the vibration switch moves beside the card's top.
            var vibrations = safe.Children.First(c => c.GameObject.Name == "Vibrations Button").GetComponent<UIRect>()!;
            // In a wide window the switch sits 4 units in from the safe area's right edge, level
            // with the card's top at 440 or 500. In portrait it returns to the common corner
            // offset.
            layout.Add(landscape => vibrations.anchoredPosition = landscape ? new Vector2(BesideCardOffset, cardTop) : VibrationButtonOffset);
        }

        // Gets the song screen's object so that it can tell whether that screen is the one
        // showing.
        root.AddComponent<SongPreview>().songScreen = categories.GameObject;
        var controller = root.AddComponent<UIController>();
        controller._songCategories = categories.GameObject;
        controller._playModeUI = hud.GameObject;
        controller._songListsUiPanel = panel;
        controller._wonUiPanel = won;
        controller._lostUiPanel = lost;
        controller.achievedStars = stars;
        controller.currentSong = currentSong;
        // Has to come last: activating the root enables the controller and the song panel, which
        // need the references set above.
        root.SetActive(true);
        return controller;
    }

    /// <summary>
    /// Searches direct children only and throws when no child has this name. It therefore relies on
    /// BuildPanelCard putting the safe area straight under the panel's screen, and on the widget
    /// keeping that name.
    /// </summary>
    private static Transform PanelSafeArea(Transform panel) => panel.Children.First(c => c.GameObject.Name == "Safe Area");

    private static void BuildBackdrop(Transform parent)
    {
        NeonWidgets.Backdrop(parent);
        // Anchors below 0 or above 1 put a glow's centre outside the window, so only part of its
        // disc is seen at the edge.
        NeonWidgets.Glow(parent, "Glow Magenta", new Vector2(-0.1f, 0.1f), Vector2.Zero, 900f, NeonPalette.Magenta.WithAlpha(0.16f));
        NeonWidgets.Glow(parent, "Glow Cyan", new Vector2(1.05f, 0.5f), Vector2.Zero, 1000f, NeonPalette.Cyan.WithAlpha(0.10f));
        NeonWidgets.Glow(parent, "Glow Violet", new Vector2(0.3f, 1.0f), Vector2.Zero, 900f, NeonPalette.Purple.WithAlpha(0.18f));
    }

    // ---- Song screen -------------------------------------------------------------------------------------------

    private static void BuildSongScreen(Transform parent, SongListsUIPanel panel, OrientationLayout layout)
    {
        var safeArea = NeonWidgets.SafeArea(parent);
        layout.Add(layout.WidenSafeArea(safeArea));
        // Title, song of the day and filters above the list in a portrait window, left of it in a wide one.
        var head = UIBuilder.CreateElement(safeArea.Transform, "Head").TopBand(0f, ListTop);
        // Everything placed on this transform moves with the head as one block; the list panel
        // hangs on the safe area instead and is moved by its own callback.
        var safe = head.Transform;
        layout.Add(landscape =>
        {
            // In a wide window the head keeps its portrait size, the reference width by 808, and
            // is centred vertically at the left. Its children need no second layout for that
            // reason.
            if (landscape) head.Place(new Vector2(0f, 0.5f), new Vector2(LandscapeMargin, 0f), new Vector2(Canvas.DefaultReferenceResolution.X, ListTop));
            else head.TopBand(0f, ListTop);
        });

        var title = NeonWidgets.Title(safe, "Title", "CHORDWAY", 128f, NeonPalette.Cyan);
        title.RectTransform.TopBand(78f, 160f, 150f);
        var subtitle = NeonWidgets.Label(safe, "Subtitle", "Pick a song and ride the beat ♪", 42f, NeonPalette.TextMuted);
        subtitle.RectTransform.TopBand(244f, 56f, 60f);
        var vibration = BuildVibrationsButton(safe, VibrationButtonSize);
        vibration.RectTransform.Place(new Vector2(1f, 0f), VibrationButtonOffset, new Vector2(VibrationButtonSize, VibrationButtonSize));
        MenuSettingsButton.Build(safe, VibrationButtonSize, new Vector2(-VibrationButtonOffset.X, VibrationButtonOffset.Y));

        var songOfTheDay = BuildEntry(safe, "Song Of The Day", featured: true);
        // BuildEntry sets only the height. The inset of 40 on both sides gives the width, 1000
        // units at the reference width, which must agree with FeaturedEntryWidth.
        songOfTheDay.GetComponent<UIRect>()!.TopBand(SongOfTheDayTop, SongOfTheDayHeight, ListSideInset);
        panel._songOfTheDayContainer = songOfTheDay;

        var filters = UIBuilder.CreateElement(safe, "Filters").TopBand(FiltersTop, FilterHeight);
        var row = filters.GameObject.AddComponent<StackLayout>();
        row.axis = LayoutAxis.Horizontal;
        row.spacing = 28f;
        row.stretchChildren = false;
        row.fitContent = false;
        const float filterWidth = 300f;
        // The stack places its children from the left, so the padding does the centring: with a
        // width of 1080 it is (1080 - 900 - 56) / 2 = 62. It reads the spacing, which must be set
        // before, and counts three buttons; a fourth would need a new sum.
        row.paddingLeft = (Canvas.DefaultReferenceResolution.X - filterWidth * 3f - row.spacing * 2f) * 0.5f;
        // The first filter is built in the selected style because the menu opens with all songs;
        // the other two start as secondary.
        panel._showAllSongs = NeonWidgets.PillButton(filters.Transform, "All Songs", "ALL SONGS", UIArt.NoteIcon, ButtonStyle.Selected, new Vector2(filterWidth, FilterHeight));
        panel._showFavoritesSongs = NeonWidgets.PillButton(filters.Transform, "Favourites", "FAVOURITES", UIArt.RedHeart, ButtonStyle.Secondary, new Vector2(filterWidth, FilterHeight));
        panel._showMyMusic = NeonWidgets.PillButton(filters.Transform, "My Music", "MY MUSIC", UIArt.TapIcon, ButtonStyle.Secondary, new Vector2(filterWidth, FilterHeight));
        panel._filters = filters.GameObject;

        var listPanel = UIBuilder.CreateImage(safeArea.Transform, "List Panel", NeonPalette.Panel, 52f);
        listPanel.outlineWidth = 3f;
        listPanel.outlineColor = NeonPalette.PanelEdge;
        var listRect = listPanel.RectTransform;
        layout.Add(landscape =>
        {
            // Both branches assign anchors, pivot, position and size completely, so the window can
            // change shape in either direction without leftovers. Wide: a fixed width of 1000 at
            // the right edge, and the window's height less 80, which leaves 40 above and below.
            // Portrait: stretched both ways, 40 free at each side, and 808 + 40 = 848 taken off
            // the height for the head and the bottom margin.
            listRect.anchorMin = landscape ? new Vector2(1f, 0f) : Vector2.Zero;
            listRect.anchorMax = Vector2.One;
            listRect.pivot = landscape ? new Vector2(1f, 0f) : TopCentre;
            listRect.anchoredPosition = landscape ? new Vector2(-LandscapeMargin, ListBottomMargin) : new Vector2(0f, ListTop);
            listRect.sizeDelta = landscape
                ? new Vector2(FeaturedEntryWidth, -2f * ListBottomMargin)
                : new Vector2(-2f * ListSideInset, -(ListTop + ListBottomMargin));
        });

        var list = UIBuilder.CreateScrollList(listPanel.Transform, "Song List", spacing: 20f, out var content);
        // This inset and the paddings below are the numbers that ListEntryWidth subtracts.
        list.GetComponent<UIRect>()!.Stretch(inset: 20f);
        var stack = content.GetComponent<StackLayout>()!;
        stack.paddingTop = stack.paddingBottom = 16f;
        stack.paddingLeft = stack.paddingRight = 12f;
        panel._songListParent = content.Transform;

        // The three messages lie over the same area as the list and all start hidden, so the panel
        // has to show at most one of them at a time.
        panel._noSongsMessage = BuildMessage(listPanel.Transform, "No Songs Message", "NO SONGS YET",
            "Put the songs' level data into the \"MusicData\" resource folder and start the game again.");
        panel._noFavoritesMessage = BuildMessage(listPanel.Transform, "No Favourites Message", "NO FAVOURITES YET",
            "Tap the ♥ of a song to keep it here.");
        panel._noImportsMessage = BuildMessage(listPanel.Transform, "No Imports Message", "RIDE YOUR OWN MUSIC",
            $"Drop WAV, OGG, MP3 or FLAC files on the window, or put them into the \"{Game.Import.ImportedSongs.MusicFolder}\" folder of the game's data.");
        var myMusic = panel.GameObject.AddComponent<Game.Import.MyMusicPanel>();
        myMusic._songs = panel;
        // The same content object as the panel's own _songListParent: imported songs and built-in
        // ones share one scroll list, so whoever fills it must expect rows from the other.
        myMusic._listParent = content.Transform;
    }

    /// <summary>
    /// Fills the list panel except for a margin of 60. From the top of that area the icon takes 150
    /// to 300, the heading 340 to 420 and the wrapped body 450 to 650.
    /// </summary>
    private static GameObject BuildMessage(Transform parent, string name, string heading, string body)
    {
        var message = UIBuilder.CreateElement(parent, name).Stretch(inset: 60f);
        var icon = NeonWidgets.Picture(message.Transform, "Icon", UIArt.NoteIcon, TopCentre, new Vector2(0f, 150f), new Vector2(150f, 150f), NeonPalette.Purple);
        icon.RectTransform.pivot = TopCentre;
        var title = NeonWidgets.Label(message.Transform, "Heading", heading, 60f, NeonPalette.TextMain, bold: true);
        title.characterSpacing = 4f;
        title.RectTransform.TopBand(340f, 80f);
        var text = UIBuilder.CreateText(message.Transform, "Body", body, 42f, NeonPalette.TextMuted);
        text.wordWrap = true;
        text.verticalAlignment = VerticalAlignment.Top;
        text.RectTransform.TopBand(450f, 200f, 20f);
        message.GameObject.SetActive(false);
        return message.GameObject;
    }

    /// <summary>One song entry; the featured one (the song of the day) is larger and carries a badge.</summary>
    private static TrackContainerUIController BuildEntry(Transform parent, string name, bool featured)
    {
        var height = featured ? SongOfTheDayHeight : EntryHeight;
        var card = NeonWidgets.Card(parent, name, featured ? 44f : 34f, featured ? NeonPalette.Gold.WithAlpha(0.85f) : null);
        // Only the height is fixed here. The width is left to the parent: the list's stack
        // stretches its rows, and the featured card gets a band from BuildSongScreen.
        card.RectTransform.sizeDelta = new Vector2(0f, height);
        if (featured)
        {
            card.outlineWidth = 4f;
            card.softness = 1.5f;
        }
        var t = card.Transform;
        var entry = card.GameObject.AddComponent<TrackContainerUIController>();

        var pictureSize = featured ? 224f : 164f;
        var left = featured ? 34f : 22f;
        // Built without a texture, because the song is not known yet; the entry's controller
        // receives the image and fills it in.
        var picture = NeonWidgets.Picture(t, "Picture", null, new Vector2(0f, 0.5f), new Vector2(left, featured ? 14f : 0f), new Vector2(pictureSize, pictureSize));
        picture.RectTransform.pivot = new Vector2(0f, 0.5f);
        picture.cornerRadius = featured ? 32f : 26f;
        entry._image = picture;

        var textLeft = left + pictureSize + 30f;
        var heartSize = featured ? 120f : 108f;
        var playSize = featured ? new Vector2(206f, 112f) : new Vector2(184f, 98f);
        // The text column ends short of the heart, whose right edge sits 40 units left of the play button.
        var cardWidth = featured ? FeaturedEntryWidth : ListEntryWidth;
        // Worked from the right: the card less the play button and its margin, the heart, a gap of
        // 16 and everything left of the text. Featured: 1000 - 246 - 120 - 16 - 288 = 330. List
        // row: 936 - 224 - 108 - 16 - 216 = 372. Making the heart, the picture or the button
        // larger narrows the text by as much.
        var textWidth = cardWidth - (playSize.X + 40f) - heartSize - 16f - textLeft;
        if (featured)
        {
            var badge = UIBuilder.CreateImage(t, "Badge", NeonPalette.TextDark, 26f);
            badge.outlineWidth = 3f;
            badge.outlineColor = NeonPalette.Gold;
            badge.raycastTarget = false;
            badge.RectTransform.Place(TopLeft, new Vector2(textLeft, 36f), new Vector2(360f, 52f));
            var badgeText = NeonWidgets.Label(badge.Transform, "Label", "★ SONG OF THE DAY", 28f, NeonPalette.Gold, bold: true);
            badgeText.characterSpacing = 2f;
            badgeText.RectTransform.Stretch();
        }
        var nameText = NeonWidgets.Label(t, "Name", "", featured ? 58f : 48f, NeonPalette.TextMain, bold: true, HorizontalAlignment.Left);
        // A long song name shrinks to fit its column, but not below size 28.
        nameText.autoSize = true;
        nameText.minFontSize = 28f;
        nameText.RectTransform.Place(TopLeft, new Vector2(textLeft, featured ? 104f : 14f), new Vector2(textWidth, featured ? 76f : 62f));
        entry._songName = nameText;

        var starSize = featured ? 66f : 44f;
        var starsTop = featured ? 196f : 80f;
        var stars = NeonWidgets.StarRow(t, "Stars", TopLeft, new Vector2(textLeft - 4f, starsTop), starSize, 6f, out var row);
        // Sets the pivot to the corner, so the position given above is the row's top left. That
        // position starts 4 units left of the text column.
        row.pivot = TopLeft;
        entry._starsImage = stars;
        entry._goldenStar = UIArt.GoldenStar;
        // The featured card leaves _facts and _record unset, so code that fills an entry must
        // allow for both being null.
        if (!featured)
        {
            // Length and tempo, then the song's record, on two lines under the stars.
            entry._facts = EntryLine(t, "Facts", NeonPalette.Cyan, new Vector2(textLeft, starsTop + starSize + 6f), textWidth);
            // The four lines of a list row just fit its height of 236: name 14 to 76, stars 80 to
            // 124, facts 130 to 170 and record 174 to 214. A larger star pushes both lower lines
            // down with it.
            entry._record = EntryLine(t, "Record", NeonPalette.TextMuted, new Vector2(textLeft, starsTop + starSize + 50f), textWidth);
        }
        var heart = UIBuilder.CreateImage(t, "Heart", Color.White, texture: UIArt.DefaultHeart);
        heart.preserveAspect = true;
        heart.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-(playSize.X + 40f), featured ? 14f : 0f), new Vector2(heartSize, heartSize));
        var heartButton = heart.GameObject.AddComponent<Button>();
        // The heart picture is both the mark and the button's face. The controller gets the full
        // and the empty picture below, to swap them on this one image when the mark changes.
        heartButton.targetGraphic = heart;
        entry._favoritesButton = heartButton;
        entry._heartImage = heart;
        entry._redHeartSprite = UIArt.RedHeart;
        entry._defaultHeartSprite = UIArt.DefaultHeart;

        var play = NeonWidgets.PillButton(t, "Play", "PLAY", UIArt.PlayIcon, ButtonStyle.Primary, playSize);
        play.GetComponent<UIRect>()!.Place(new Vector2(1f, 0.5f), new Vector2(-26f, featured ? 14f : 0f), playSize);
        entry._playButton = play;
        return entry;
    }

    // One small line of a song entry; it never shrinks below the size that stays readable in a short window.
    private static Text EntryLine(Transform entry, string name, Color colour, Vector2 topLeft, float width)
    {
        var line = NeonWidgets.Label(entry, name, "", EntryLineSize, colour, bold: true, HorizontalAlignment.Left);
        line.autoSize = true;
        line.minFontSize = EntryLineSize;
        line.RectTransform.Place(TopLeft, topLeft, new Vector2(width, 40f));
        return line;
    }

    /// <summary>
    /// Sets the size but no place, which is up to the caller. The object name matters: Build looks
    /// the switch up by it in both end panels, so renaming it here alone would make Build throw.
    /// </summary>
    private static Image BuildVibrationsButton(Transform parent, float size)
    {
        var face = UIBuilder.CreateImage(parent, "Vibrations Button", Color.White, texture: UIArt.VibrationButtonFace);
        face.preserveAspect = true;
        face.RectTransform.sizeDelta = new Vector2(size, size);
        var button = face.GameObject.AddComponent<Button>();
        button.targetGraphic = face;
        NeonWidgets.Picture(face.Transform, "Off", UIArt.OffSlash, Centre, Vector2.Zero, new Vector2(size * 0.78f, size * 0.78f));
        // Added last, when the button and the picture of the slash already exist on the object.
        face.GameObject.AddComponent<VibrationsButton>();
        return face;
    }

    // ---- HUD ---------------------------------------------------------------------------------------------------

    private static CurrentSongContainer BuildHud(Transform parent, OrientationLayout layout)
    {
        // Hangs on the screen and not on the safe area, so the dark band reaches the window's
        // edges while the HUD's parts stay inside. It fades to full transparency at its lower end.
        var shade = UIBuilder.CreateImage(parent, "Top Shade", NeonPalette.BackgroundTop.WithAlpha(0.88f));
        shade.gradient = true;
        shade.gradientColor = NeonPalette.BackgroundTop.WithAlpha(0f);
        shade.raycastTarget = false;
        shade.RectTransform.TopBand(0f, 420f);
        var safeArea = NeonWidgets.SafeArea(parent);
        layout.Add(layout.WidenSafeArea(safeArea));
        // Changes the height alone; a width of 0 here means no difference from the stretched
        // parent.
        layout.Add(landscape => shade.RectTransform.sizeDelta = new Vector2(0f, landscape ? 320f : 420f));
        var safe = safeArea.Transform;

        // The chip is 600 wide: the picture takes 112, and the two texts run from 138 to 598. Both
        // texts are 460 wide, so a longer name shrinks and does not run on towards the score.
        var chip = UIBuilder.CreateElement(safe, "Current Song").Place(TopLeft, new Vector2(48f, 54f), new Vector2(600f, 120f));
        var container = chip.GameObject.AddComponent<CurrentSongContainer>();
        var picture = NeonWidgets.Picture(chip.Transform, "Picture", null, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(112f, 112f));
        picture.RectTransform.pivot = new Vector2(0f, 0.5f);
        picture.cornerRadius = 22f;
        var caption = NeonWidgets.Label(chip.Transform, "Caption", "NOW PLAYING", HudCaptionSize, NeonPalette.TextSoft, bold: true, HorizontalAlignment.Left);
        caption.shadowOffset = HudCaptionShadow;
        caption.shadowColor = NeonPalette.TextDark;
        caption.characterSpacing = 3f;
        caption.RectTransform.Place(TopLeft, new Vector2(138f, 10f), new Vector2(460f, 44f));
        var name = NeonWidgets.Label(chip.Transform, "Name", "", 46f, NeonPalette.TextMain, bold: true, HorizontalAlignment.Left);
        name.autoSize = true;
        name.minFontSize = 26f;
        name.RectTransform.Place(TopLeft, new Vector2(138f, 54f), new Vector2(460f, 60f));
        container.songName = name;
        container.songSprite = picture;

        var scoreCaption = NeonWidgets.Label(safe, "Score Caption", "SCORE", HudCaptionSize, NeonPalette.TextSoft, bold: true, HorizontalAlignment.Right);
        scoreCaption.shadowOffset = HudCaptionShadow;
        scoreCaption.shadowColor = NeonPalette.TextDark;
        scoreCaption.characterSpacing = 3f;
        scoreCaption.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-52f, 60f), new Vector2(320f, 44f));
        var score = NeonWidgets.Label(safe, "Score", "0", 86f, NeonPalette.Cyan, bold: true, HorizontalAlignment.Right);
        score.shadowOffset = new Vector2(0f, 5f);
        score.shadowColor = NeonPalette.Magenta.WithAlpha(0.7f);
        score.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-52f, 98f), new Vector2(420f, 100f));
        score.GameObject.AddComponent<ScoreText>();

        // The builder returns the track, the outermost part of the bar. Moving it carries the
        // glow, the fill and the star marks along; in a wide window it goes up to 176 and keeps
        // 700 free at each side.
        var bar = BuildProgressBar(safe);
        // A wide window's bar keeps clear of the song chip and the score at its ends.
        layout.Add(landscape => bar.TopBand(landscape ? BarTop - 60f : BarTop, BarHeight, landscape ? 700f : BarSideInset));
        HudPauseButton.Build(safe);
        return container;
    }

    private static UIRect BuildProgressBar(Transform safe)
    {
        // A corner radius of half the height, 17 for a bar of 34, gives fully round ends. The glow
        // and the fill use the same radius so that their outlines match.
        var track = UIBuilder.CreateImage(safe, "Progress Track", NeonPalette.Track.WithAlpha(0.92f), BarHeight * 0.5f);
        track.outlineWidth = 3f;
        track.outlineColor = NeonPalette.PanelEdge;
        track.raycastTarget = false;
        track.RectTransform.TopBand(BarTop, BarHeight, BarSideInset);

        var glow = UIBuilder.CreateImage(track.Transform, "Progress Glow", NeonPalette.Magenta.WithAlpha(0.45f), BarHeight * 0.5f);
        glow.softness = 14f;
        glow.gradient = true;
        glow.gradientDirection = GradientDirection.Horizontal;
        glow.gradientColor = NeonPalette.Cyan.WithAlpha(0.45f);
        glow.raycastTarget = false;
        // Glow and fill are stretched over the same track, so equal fill amounts end at the same
        // point; FillFollower depends on this.
        glow.RectTransform.Stretch();

        var fill = UIBuilder.CreateImage(track.Transform, "Progress Fill", NeonPalette.Cyan, BarHeight * 0.5f);
        fill.gradient = true;
        fill.gradientDirection = GradientDirection.Horizontal;
        fill.gradientColor = NeonPalette.Magenta;
        fill.raycastTarget = false;
        fill.RectTransform.Stretch();
        // An empty bar is the starting state. From here on the progress controller on this object
        // owns the amount.
        fill.FillAmount = 0f;
        var bar = fill.GameObject.AddComponent<ProgressBarController>();
        // The glow follows the fill.
        fill.GameObject.AddComponent<FillFollower>().target = glow;

        for (var i = 0; i < 3; i++)
        {
            // The mark is a share of the track's width and is used as an anchor, so the stars keep
            // their place when the track changes length. It uses the controller's own step, so the
            // picture and the rule for earning a star cannot drift apart.
            var mark = (i + 1) * ProgressBarController.StarStep;
            var slot = NeonWidgets.Picture(track.Transform, $"Star Mark {i + 1}", UIArt.EmptyStar, new Vector2(mark, 0.5f), Vector2.Zero, new Vector2(BarStarSize, BarStarSize));
            slot.RectTransform.pivot = Centre;
            var golden = NeonWidgets.Picture(slot.Transform, "Golden", UIArt.GoldenStar, Centre, Vector2.Zero, new Vector2(BarStarSize, BarStarSize));
            golden.GameObject.AddComponent<StarShaker>();
            golden.GameObject.SetActive(false);
            // Added from left to right, so index 0 is the first mark. The list holds the hidden
            // golden star and not its empty slot, which stays visible underneath.
            bar.goldenStars.Add(golden.GameObject);
        }
        return track.RectTransform;
    }

    // ---- End-of-run panels -------------------------------------------------------------------------------------

    private static WonUIPanel BuildWonPanel(Transform parent)
    {
        // The panel's component sits on the screen object itself, so showing that object is what
        // runs its OnEnable and updates the next-song button.
        var screen = NeonWidgets.Screen(parent, "Won Panel");
        var panel = screen.GameObject.AddComponent<WonUIPanel>();
        var card = BuildPanelCard(screen.Transform, new Vector2(0f, CardOffset(WonCardTop, WonCardHeight)), new Vector2(880f, WonCardHeight), NeonPalette.Cyan);

        var title = NeonWidgets.Title(card, "Title", "LEVEL COMPLETE!", 84f, NeonPalette.Cyan);
        title.RectTransform.TopBand(80f, 130f, 80f);
        title.GameObject.AddComponent<TextOnShowScalingAnimation>();
        var subtitle = NeonWidgets.Label(card, "Subtitle", "You rode the whole song!", 40f, NeonPalette.TextMuted);
        subtitle.RectTransform.TopBand(212f, 56f, 60f);

        var caption = NeonWidgets.Label(card, "Score Caption", "SCORE", 34f, NeonPalette.TextMuted, bold: true);
        caption.characterSpacing = 6f;
        caption.RectTransform.TopBand(318f, 46f);
        var score = NeonWidgets.Label(card, "Score", "0", 150f, NeonPalette.Gold, bold: true);
        score.shadowOffset = new Vector2(0f, 8f);
        score.shadowColor = NeonPalette.Magenta.WithAlpha(0.75f);
        score.RectTransform.TopBand(364f, 170f);
        score.GameObject.AddComponent<ScoreText>();
        // No percentage here: a won run has covered the whole road, so the summary gets null for
        // that text.
        AddRunSummary(card, 548f, percent: null);

        var song = NeonWidgets.Label(card, "Song", "", 40f, NeonPalette.TextMain, bold: true);
        song.characterSpacing = 3f;
        song.autoSize = true;
        song.minFontSize = 24f;
        song.RectTransform.TopBand(630f, 56f, 80f);
        song.GameObject.AddComponent<CurrentSongLabel>().prefix = "♪  ";

        // The song line ends at 686 and this row begins at 1000. The free band between them is
        // where the shared stars row goes after a win.
        var row = PanelRow(card, "Row", 1000f);
        var replay = NeonWidgets.PillButton(row, "Replay Button", "REPLAY", UIArt.RestartIcon, ButtonStyle.Secondary, new Vector2(370f, NeonWidgets.ButtonHeight), labelSize: SmallLabel);
        replay.GameObject.AddComponent<RestartButton>();
        var next = NeonWidgets.PillButton(row, "Next Song Button", "NEXT SONG", UIArt.NextIcon, ButtonStyle.Primary, new Vector2(370f, NeonWidgets.ButtonHeight), labelSize: SmallLabel);
        next.GameObject.AddComponent<NextSongButton>();
        // WonUIPanel hides this button when there is no next song, so replay must remain a
        // complete way on by itself.
        panel.nextSongButton = next.GameObject;
        var home = NeonWidgets.PillButton(card, "Home Button", "BACK TO SONGS", UIArt.HomeIcon, ButtonStyle.Secondary, new Vector2(640f, NeonWidgets.ButtonHeight), labelSize: SmallLabel);
        home.GetComponent<UIRect>()!.Place(TopCentre, new Vector2(0f, 1160f), new Vector2(640f, NeonWidgets.ButtonHeight));
        home.GameObject.AddComponent<HomeButton>();
        // Return is bound to the next-song button first and to replay second. The order of the
        // calls is part of the behaviour, since the first of them can be hidden.
        screen.GameObject.AddComponent<PanelKeys>()
            .Bind(KeyCode.Return, next).Bind(KeyCode.N, next).Bind(KeyCode.Return, replay).Bind(KeyCode.Backspace, home);
        AddCornerVibrationsButton(card);
        // Switched off only after everything is wired; the fields set above are in place by the
        // time the panel is first shown.
        screen.GameObject.SetActive(false);
        return panel;
    }

    private static LostUIPanel BuildLostPanel(Transform parent)
    {
        var screen = NeonWidgets.Screen(parent, "Lost Panel");
        var panel = screen.GameObject.AddComponent<LostUIPanel>();
        var card = BuildPanelCard(screen.Transform, new Vector2(0f, CardOffset(LostCardTop, LostCardHeight)), new Vector2(880f, LostCardHeight), NeonPalette.Danger);
        panel.card = card.GetComponent<UIRect>();
        // Turns the top from safe-area units into a distance from the middle, as LostUIPanel
        // expects. The panel adds half the current height to it, which is the same sum as
        // CardOffset.
        panel.cardTop = LostCardTop - Canvas.DefaultReferenceResolution.Y * 0.5f;
        panel.cardHeight = LostCardHeight;
        // Comes to 1120 - 140 - 30 = 950. The card's centre then moves from 500 + 560 = 1060 to
        // 500 + 475 = 975, and its top stays at 500.
        panel.cardHeightWithoutContinue = LostCardHeight - ContinueHeight - ButtonGap;

        var title = NeonWidgets.Title(card, "Title", "CRASHED!", 116f, NeonPalette.Danger);
        title.RectTransform.TopBand(60f, 150f, 60f);
        title.GameObject.AddComponent<TextOnShowScalingAnimation>();
        var subtitle = NeonWidgets.Label(card, "Subtitle", "You hit a ball of another colour", 40f, NeonPalette.TextMuted);
        subtitle.RectTransform.TopBand(205f, 60f, 40f);

        // Under the stars row: the score and the share of the road reached, side by side.
        Stat(card, "Score", "SCORE", -190f, NeonPalette.Gold).GameObject.AddComponent<ScoreText>();
        // The two figures are centred 190 to either side and are 340 wide, so they cover -360 to
        // -20 and 20 to 360. The text is passed on to the run summary, which fills it in.
        var percent = Stat(card, "Percent", "ROAD", 190f, NeonPalette.Cyan);
        AddRunSummary(card, 664f, percent);

        // Starts at height 0 because the stack arranges its children downwards from the top. When
        // the continue button is hidden, the row below has to close up by the 170 units that the
        // card loses.
        var column = UIBuilder.CreateElement(card, "Buttons").Place(TopCentre, new Vector2(0f, 770f), new Vector2(660f, 0f));
        var stack = column.GameObject.AddComponent<StackLayout>();
        stack.spacing = ButtonGap;
        stack.stretchChildren = true;
        var resume = NeonWidgets.PillButton(column.Transform, "Continue Button", "CONTINUE", UIArt.PlayIcon, ButtonStyle.Primary, new Vector2(660f, ContinueHeight));
        resume.GameObject.AddComponent<ContinueButton>();
        panel.continueButton = resume.GameObject;

        var row = UIBuilder.CreateElement(column.Transform, "Row");
        row.sizeDelta = new Vector2(0f, NeonWidgets.ButtonHeight);
        var rowStack = row.GameObject.AddComponent<StackLayout>();
        rowStack.axis = LayoutAxis.Horizontal;
        rowStack.spacing = ButtonGap;
        rowStack.stretchChildren = false;
        rowStack.fitContent = false;
        // Two buttons of 315 and a gap of 30 fill the column's 660 exactly, so the row lines up
        // with the continue button above it.
        var restart = NeonWidgets.PillButton(row.Transform, "Restart Button", "RESTART", UIArt.RestartIcon, ButtonStyle.Secondary, new Vector2(315f, NeonWidgets.ButtonHeight), labelSize: SmallLabel);
        restart.GameObject.AddComponent<RestartButton>();
        var home = NeonWidgets.PillButton(row.Transform, "Home Button", "HOME", UIArt.HomeIcon, ButtonStyle.Secondary, new Vector2(315f, NeonWidgets.ButtonHeight), labelSize: SmallLabel);
        home.GameObject.AddComponent<HomeButton>();
        // Return belongs to continue first and restart second, because the continue button is
        // there only on the first loss of an attempt.
        screen.GameObject.AddComponent<PanelKeys>()
            .Bind(KeyCode.Return, resume).Bind(KeyCode.Return, restart).Bind(KeyCode.Backspace, home);
        AddCornerVibrationsButton(card);
        screen.GameObject.SetActive(false);
        return panel;
    }

    // A card's offset from the safe area's centre for its top edge at safe-area height "top".
    private static float CardOffset(float top, float height) => top + height * 0.5f - Canvas.DefaultReferenceResolution.Y * 0.5f;

    /// <summary>A horizontal row of buttons centred in a card, its top <paramref name="top"/> below the card's.</summary>
    private static Transform PanelRow(Transform card, string name, float top)
    {
        // 770 is the sum of two buttons of 370 and one gap of 30. The stack does not centre its
        // children, so other button widths need another row width to stay in the middle.
        var row = UIBuilder.CreateElement(card, name).Place(TopCentre, new Vector2(0f, top), new Vector2(770f, NeonWidgets.ButtonHeight));
        var stack = row.GameObject.AddComponent<StackLayout>();
        stack.axis = LayoutAxis.Horizontal;
        stack.spacing = ButtonGap;
        stack.stretchChildren = false;
        stack.fitContent = false;
        return row.Transform;
    }

    /// <summary>A caption over a big number, centred <paramref name="x"/> from the card's middle; returns the number.</summary>
    private static Text Stat(Transform card, string name, string caption, float x, Color colour)
    {
        // Both figures share the band from 500 to 650 of the lost card, just below the stars,
        // which end at 475 there.
        var group = UIBuilder.CreateElement(card, name + " Stat").Place(TopCentre, new Vector2(x, 500f), new Vector2(340f, 150f));
        var label = NeonWidgets.Label(group.Transform, "Caption", caption, 32f, NeonPalette.TextMuted, bold: true);
        label.characterSpacing = 6f;
        label.RectTransform.TopBand(0f, 44f);
        var value = NeonWidgets.Label(group.Transform, name, "0", 96f, colour, bold: true);
        value.shadowOffset = new Vector2(0f, 6f);
        value.shadowColor = NeonPalette.Magenta.WithAlpha(0.6f);
        // Lets a long score shrink to as little as half its size before it would leave its 340
        // units.
        value.autoSize = true;
        value.minFontSize = 48f;
        value.RectTransform.TopBand(44f, 106f);
        return value;
    }

    /// <summary>The "New best!" badge and the record line of an end panel, at <paramref name="top"/> in the card.</summary>
    private static void AddRunSummary(Transform card, float top, Text? percent)
    {
        // The summary is put on the card and not on the panel's screen, but it is still enabled
        // and disabled with the panel, since the card is inside it.
        var summary = card.GameObject.AddComponent<RunSummary>();
        summary.percentText = percent;

        var badge = UIBuilder.CreateImage(card, "New Best", NeonPalette.Gold, 28f);
        badge.gradient = true;
        badge.gradientColor = NeonPalette.GoldDeep;
        badge.raycastTarget = false;
        badge.RectTransform.Place(TopCentre, new Vector2(0f, top), new Vector2(340f, 60f));
        var badgeText = NeonWidgets.Label(badge.Transform, "Label", "★  NEW BEST!", 34f, NeonPalette.TextDark, bold: true);
        badgeText.characterSpacing = 3f;
        badgeText.RectTransform.Stretch();
        var pulse = badge.GameObject.AddComponent<Pulse>();
        pulse.scale = 1.06f;
        pulse.duration = 0.5f;
        summary.newBestBadge = badge.GameObject;

        var best = NeonWidgets.Label(card, "Best", "", 32f, NeonPalette.TextMuted, bold: true);
        best.characterSpacing = 3f;
        // The record line takes the same 60 units as the badge, so the two would cover each other
        // if both were visible.
        best.RectTransform.TopBand(top, 60f, 60f);
        summary.bestText = best;
    }

    /// <summary>
    /// The order of nesting matters to other code: the veil is placed on the screen so that it
    /// covers the window, and the card lies directly under the safe area, where PanelSafeArea and
    /// AddCornerVibrationsButton expect it. The edge colour tints both the outline and the glow.
    /// </summary>
    private static Transform BuildPanelCard(Transform screen, Vector2 offset, Vector2 size, Color edge)
    {
        var veil = UIBuilder.CreateImage(screen, "Veil", NeonPalette.Veil);
        veil.RectTransform.Stretch();
        var safe = NeonWidgets.SafeArea(screen).Transform;
        NeonWidgets.Glow(safe, "Card Glow", Centre, offset, size.X * 1.1f, edge.WithAlpha(0.16f));
        var card = NeonWidgets.Card(safe, "Card", 64f, edge);
        card.outlineWidth = 4f;
        card.color = NeonPalette.Panel;
        card.gradientColor = NeonPalette.CardBottom.WithAlpha(0.96f);
        card.RectTransform.Place(Centre, offset, size);
        return card.Transform;
    }

    /// <summary>The vibration switch sits in the same top corner on every screen.</summary>
    private static void AddCornerVibrationsButton(Transform card)
    {
        // The card's parent is the safe area. The switch becomes a sibling of the card, so it
        // keeps its place when the lost card changes height.
        var safe = card.Parent!;
        var button = BuildVibrationsButton(safe, VibrationButtonSize);
        button.RectTransform.Place(new Vector2(1f, 0f), VibrationButtonOffset, new Vector2(VibrationButtonSize, VibrationButtonSize));
    }

    private static GameObject BuildAchievedStars(Transform parent)
    {
        // Comes to 450 + 80 = 530, with the stars' left edges at 0, 190 and 380. The row is
        // exactly as wide as its stars, so centring it centres them.
        var width = BigStarSize * 3f + BigStarGap * 2f;
        var row = UIBuilder.CreateElement(parent, "Achieved Stars")
            .Place(Centre, new Vector2(0f, StarsRowCentre - Canvas.DefaultReferenceResolution.Y * 0.5f), new Vector2(width, BigStarSize));
        var achieved = row.GameObject.AddComponent<AchievedStars>();
        for (var i = 0; i < 3; i++)
        {
            var slot = NeonWidgets.Picture(row.Transform, $"Star {i + 1}", UIArt.EmptyStar, new Vector2(0f, 0.5f),
                new Vector2(i * (BigStarSize + BigStarGap), 0f), new Vector2(BigStarSize, BigStarSize));
            slot.RectTransform.pivot = new Vector2(0f, 0.5f);
            var golden = NeonWidgets.Picture(slot.Transform, "Golden", UIArt.GoldenStar, Centre, Vector2.Zero, new Vector2(BigStarSize, BigStarSize));
            golden.GameObject.AddComponent<StarShaker>();
            golden.GameObject.SetActive(false);
            // The order of this list is the order on screen, so turning on the first n entries
            // fills the row from the left.
            achieved.goldenStars.Add(golden.GameObject);
        }
        // Hidden until a run ends. The golden stars have their own switch, so showing the row
        // alone displays empty slots.
        row.GameObject.SetActive(false);
        return row.GameObject;
    }
}

/// <summary>A label that shows the current song's name (in capitals) each time it is shown.</summary>
public sealed class CurrentSongLabel : Behaviour
{
    /// <summary>
    /// Put before the name as it stands, without capitals or an added space, so a separator belongs
    /// in the prefix.
    /// </summary>
    public string prefix = "";

    protected override void OnEnable()
    {
        // Runs at each showing because the level may have changed in between. With no text
        // component or no level data the label keeps its previous text.
        if (GetComponent<Text>() is { } text && LevelDataLoader.CurrentLevelData is { } level)
            text.text = prefix + level.songName.ToUpperInvariant();
    }
}

/// <summary>Keeps another image's fill amount equal to this image's (a glow under a progress bar).</summary>
public sealed class FillFollower : Behaviour
{
    /// <summary>
    /// The image that is written to. It may stay null, in which case nothing is copied.
    /// </summary>
    public Image? target;

    private Image? _source;

    /// <summary>
    /// Looked up once, so the image must be on the object before this component is added.
    /// </summary>
    protected override void Awake() => _source = GetComponent<Image>();

    /// <summary>
    /// Copies after the ordinary updates of the frame, so a fill changed in one of them reaches the
    /// glow in the same frame and not one later.
    /// </summary>
    protected override void LateUpdate()
    {
        if (_source is not null && target is not null) target.FillAmount = _source.FillAmount;
    }
}
