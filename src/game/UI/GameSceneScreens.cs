/*
 * Builds, in code, the screens a level needs around its start: the loading picture, the first-run
 * rules and the tap plate. Build is the only public way in; it hangs each screen under the
 * manager's object and hands over its root, two of them to fields of the UIManager and the hint
 * card to a new FirstRunHints. The builders only create and place widgets, and leave showing and
 * hiding to those two owners. The song must be chosen before Build runs, because its name and
 * picture are read once there. Vertical positions come from shared constants, which also feed the
 * fit for wide windows.
 */
using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.UI;
using Scripts.UI.Art;
using Scripts.UI.Settings;

namespace Scripts.UI;

/// <summary>
/// The game scene's standard screens, built on the object of its <see cref="UIManager"/>: a canvas above the menu's
/// with the loading overlay (the song's picture and name while the level is built) and the tap-to-play hint.
/// </summary>
public static class GameSceneScreens
{
    /// <summary>Draws above the menu UI root, so the loading overlay covers the HUD and panels too.</summary>
    public const int CanvasSortOrder = 10;

    private const float PictureSize = 380f;
    private const float DotSize = 26f;
    private const float DotGap = 30f;
    /// <summary>
    /// Step between the pulse delays of neighbouring dots: 0, 0.18 and 0.36, so the beat runs from
    /// left to right.
    /// </summary>
    private const float DotStagger = 0.18f;
    // The loading overlay's parts run from the picture frame's top to the dots' bottom.
    private const float LoadingTop = 560f;
    private const float DotsTop = 1250f;
    /// <summary>
    /// Works out to 1250 + 26 = 1276, so the range fitted to a wide window is 1276 - 560 = 716
    /// units high. A part placed outside it would not be counted in the fit.
    /// </summary>
    private const float LoadingBottom = DotsTop + DotSize;

    /// <summary>
    /// Meant to run once per manager: an existing canvas is reused, but a second call would add all
    /// three screens again and a second FirstRunHints, and the manager would only know the newest
    /// ones.
    /// </summary>
    public static void Build(UIManager manager)
    {
        var go = manager.GameObject;
        if (go.GetComponent<Canvas>() is null) go.AddComponent<Canvas>().sortOrder = CanvasSortOrder;
        manager.loadingOverlay = BuildLoadingOverlay(go.Transform);
        manager.tapToPlay = BuildTapToPlay(go.Transform);
        // The component is added before its card is built, so it can be enabled while its layer is
        // still null. FirstRunHints checks the layer before each use, and decides in Start whether
        // the card is due.
        go.AddComponent<FirstRunHints>().layer = BuildFirstRunHints(go.Transform);
    }

    private static GameObject BuildLoadingOverlay(Transform parent)
    {
        var overlay = NeonWidgets.Screen(parent, "Loading Overlay");
        NeonWidgets.Backdrop(overlay.Transform);
        NeonWidgets.Glow(overlay.Transform, "Glow Magenta", new Vector2(0.15f, 0.25f), Vector2.Zero, 900f, NeonPalette.Magenta.WithAlpha(0.14f));
        NeonWidgets.Glow(overlay.Transform, "Glow Cyan", new Vector2(0.9f, 0.8f), Vector2.Zero, 1000f, NeonPalette.Cyan.WithAlpha(0.10f));
        var safeArea = NeonWidgets.SafeArea(overlay.Transform);
        GrowInWideWindow(safeArea, LoadingTop, LoadingBottom);
        var safe = safeArea.Transform;

        var song = LevelDataLoader.CurrentLevelData;
        // Without level data the name is empty and the placeholder picture is drawn for that empty
        // name, so the overlay still builds. Nothing here refreshes either later.
        var name = song?.songName ?? "";
        var top = new Vector2(0.5f, 0f);
        NeonWidgets.Glow(safe, "Picture Glow", top, new Vector2(0f, 760f), PictureSize * 1.5f, NeonPalette.Purple.WithAlpha(0.45f));
        var frame = UIBuilder.CreateImage(safe, "Picture Frame", NeonPalette.Panel, 48f);
        frame.outlineWidth = 4f;
        frame.outlineColor = NeonPalette.Cyan;
        frame.raycastTarget = false;
        frame.RectTransform.Place(top, new Vector2(0f, LoadingTop), new Vector2(PictureSize + 28f, PictureSize + 28f), new Vector2(0.5f, 0f));
        var picture = NeonWidgets.Picture(frame.Transform, "Picture",
            song?.songImage ?? UIArt.PlaceholderSongPicture(name), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PictureSize, PictureSize));
        picture.cornerRadius = 38f;

        var title = NeonWidgets.Title(safe, "Song Name", name.ToUpperInvariant(), 76f, NeonPalette.TextMain);
        title.RectTransform.TopBand(1020f, 110f, 60f);
        var label = NeonWidgets.Label(safe, "Loading", "GETTING THE ROAD READY", 38f, NeonPalette.TextMuted, bold: true);
        label.characterSpacing = 6f;
        label.RectTransform.TopBand(1150f, 60f, 60f);

        // The box is exactly as wide as its content, 3 * 26 + 2 * 30 = 138, so centring the box
        // centres the dots. Their left edges fall at 0, 56 and 112.
        var dots = UIBuilder.CreateElement(safe, "Dots").Place(top, new Vector2(0f, DotsTop), new Vector2(DotSize * 3f + DotGap * 2f, DotSize), new Vector2(0.5f, 0f));
        Color[] colours = [NeonPalette.Cyan, NeonPalette.Purple, NeonPalette.Magenta];
        for (var i = 0; i < colours.Length; i++)
        {
            var dot = UIBuilder.CreateImage(dots.Transform, $"Dot {i + 1}", colours[i], DotSize * 0.5f);
            dot.softness = 3f;
            dot.raycastTarget = false;
            dot.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(i * (DotSize + DotGap), 0f), new Vector2(DotSize, DotSize), new Vector2(0f, 0.5f));
            var pulse = dot.GameObject.AddComponent<Pulse>();
            pulse.scale = 1.45f;
            pulse.duration = 0.45f;
            pulse.delay = i * DotStagger;
        }
        return overlay.GameObject;
    }

    // The rules, one line each with its picture and tint.
    private static readonly (Func<Texture> Icon, Color Tint, string Text)[] Hints =
    [
        (() => UIArt.CollectHintIcon, NeonPalette.Success, "Balls of your colour score"),
        (() => UIArt.CrashHintIcon, NeonPalette.Danger, "Another colour ends the run"),
        (() => UIArt.FenceHintIcon, NeonPalette.Cyan, "Fences change your colour"),
        (() => UIArt.JumpHintIcon, NeonPalette.Gold, "Trampolines jump the gaps"),
    ];

    private const float HintRowTop = 150f;
    private const float HintRowHeight = 150f;
    /// <summary>
    /// The card hangs from this fixed bottom edge, 40 units above the plate, so more hints make it
    /// grow upwards.
    /// </summary>
    private const float HintCardBottom = 1330f;
    private const float PlateTop = 1370f;
    private const float PlateHeight = 400f;
    /// <summary>
    /// With four hints this is 150 + 4 * 150 + 110 = 860, which puts the card's top at 1330 - 860 =
    /// 470. The last 110 units hold the footer. A fifth hint would move the top to 320, and
    /// GrowPlayCards follows because it uses the same value.
    /// </summary>
    private static float HintCardHeight => HintRowTop + Hints.Length * HintRowHeight + 110f;

    // The hint card and the tap-to-play plate grow as one card in a wide window, so they stay one above the other.
    private static void GrowPlayCards(UIRect safeArea) => GrowInWideWindow(safeArea, HintCardBottom - HintCardHeight, PlateTop + PlateHeight);

    // Grows a safe area whose parts run from top to bottom (portrait units) to the height of a wide window, centred.
    private static void GrowInWideWindow(UIRect safeArea, float top, float bottom) =>
        LandscapeFit.Add(safeArea, bottom - top, (top + bottom - Canvas.DefaultReferenceResolution.Y) * 0.5f);

    /// <summary>The first-run hint card, above the tap-to-play plate (hidden until <see cref="FirstRunHints"/> shows it).</summary>
    private static GameObject BuildFirstRunHints(Transform parent)
    {
        var layer = NeonWidgets.Screen(parent, "First Run Hints");
        // Starts hidden, so a player who has seen the rules never gets a glimpse of them; only
        // FirstRunHints.Show turns the layer on.
        layer.GameObject.SetActive(false);
        var safeArea = NeonWidgets.SafeArea(layer.Transform);
        GrowPlayCards(safeArea);
        var safe = safeArea.Transform;
        var top = new Vector2(0.5f, 0f);
        var height = HintCardHeight;

        var card = UIBuilder.CreateImage(safe, "Card", NeonPalette.Panel.WithAlpha(0.9f), 60f);
        card.outlineWidth = 3f;
        card.outlineColor = NeonPalette.Cyan.WithAlpha(0.8f);
        card.raycastTarget = false;
        card.RectTransform.Place(top, new Vector2(0f, HintCardBottom - height), new Vector2(880f, height), top);

        var title = NeonWidgets.Title(card.Transform, "Title", "HOW TO PLAY", 64f, NeonPalette.Cyan);
        title.RectTransform.TopBand(36f, 90f, 40f);
        for (var i = 0; i < Hints.Length; i++)
        {
            var (icon, tint, text) = Hints[i];
            var rowTop = HintRowTop + i * HintRowHeight;
            // The table holds functions, so a texture is asked for here, when its row is built,
            // and not when the static fields are initialised.
            var picture = NeonWidgets.Picture(card.Transform, $"Hint {i + 1} Icon", icon(), new Vector2(0f, 0f), new Vector2(60f, rowTop + 15f), new Vector2(110f, 110f), tint);
            // Makes the position above mean the icon's top left corner: the first icon spans 165
            // to 275 inside its row of 150 to 300.
            picture.RectTransform.pivot = Vector2.Zero;
            var label = NeonWidgets.Label(card.Transform, $"Hint {i + 1}", text, 44f, NeonPalette.TextMain, bold: true, HorizontalAlignment.Left);
            label.autoSize = true;
            label.minFontSize = 30f;
            label.RectTransform.Place(Vector2.Zero, new Vector2(200f, rowTop + 20f), new Vector2(640f, 100f), Vector2.Zero);
        }
        var footer = NeonWidgets.Label(card.Transform, "Footer", "Tap to start  ·  Enter skips  ·  shown only this once", 32f, NeonPalette.TextSoft);
        footer.autoSize = true;
        footer.minFontSize = 24f;
        footer.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(800f, 50f));
        return layer.GameObject;
    }

    /// <summary>
    /// Returned hidden, for the UIManager to show. It must use the same GrowPlayCards range as the
    /// hint card, or the two would scale differently in a wide window and could overlap.
    /// </summary>
    private static GameObject BuildTapToPlay(Transform parent)
    {
        var hint = NeonWidgets.Screen(parent, "Tap To Play");
        hint.GameObject.SetActive(false);
        var safeArea = NeonWidgets.SafeArea(hint.Transform);
        GrowPlayCards(safeArea);
        var safe = safeArea.Transform;
        var top = new Vector2(0.5f, 0f);

        var plate = UIBuilder.CreateImage(safe, "Plate", NeonPalette.Panel.WithAlpha(0.78f), 70f);
        plate.outlineWidth = 3f;
        plate.outlineColor = NeonPalette.PanelEdge;
        plate.raycastTarget = false;
        plate.RectTransform.Place(top, new Vector2(0f, PlateTop), new Vector2(820f, PlateHeight), new Vector2(0.5f, 0f));

        var icon = NeonWidgets.Picture(plate.Transform, "Tap Icon", UIArt.TapIcon, top, new Vector2(0f, 36f), new Vector2(130f, 130f), NeonPalette.Cyan);
        icon.RectTransform.pivot = new Vector2(0.5f, 0f);
        var iconPulse = icon.GameObject.AddComponent<Pulse>();
        iconPulse.scale = 1.18f;

        var title = NeonWidgets.Title(plate.Transform, "Title", "TAP TO PLAY", 84f, NeonPalette.TextMain);
        title.RectTransform.TopBand(180f, 100f, 30f);
        title.GameObject.AddComponent<Pulse>().scale = 1.06f;

        var steer = NeonWidgets.Label(plate.Transform, "Steer", "←   Drag or hold A / D to steer   →", 40f, NeonPalette.Cyan, bold: true);
        steer.RectTransform.TopBand(300f, 60f, 30f);
        return hint.GameObject;
    }
}
