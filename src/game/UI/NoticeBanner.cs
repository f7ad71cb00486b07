using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.UI;
using Scripts.Game.Boot;
using Scripts.UI.Art;

namespace Scripts.UI;

/// <summary>
/// Tells the player, once a session, what they should know about how it runs (progress kept for this session
/// only, a damaged save set aside, another data folder in use): a card over the menu that the player closes.
/// </summary>
public static class NoticeBanner
{
    public const string ObjectName = "Session Notices";

    private const float CardWidth = 960f;
    private const float TextSize = 34f;
    private const float LineHeight = 46f;
    private const int CharactersPerLine = 46;

    /// <summary>Shows the notices not shown yet, if any; returns the banner object or null.</summary>
    public static GameObject? ShowPending()
    {
        var notices = PlayerNotices.TakeAll();
        if (notices.Count == 0) return null;

        var canvas = UIBuilder.CreateCanvas(ObjectName, sortOrder: 20);
        // The menu stays visible but cannot be used until the notice is closed.
        var dim = UIBuilder.CreateImage(canvas.Transform, "Dim", NeonPalette.BackgroundTop.WithAlpha(0.6f));
        dim.RectTransform.Stretch();
        var safe = NeonWidgets.SafeArea(canvas.Transform).Transform;
        var top = new Vector2(0.5f, 0f);
        var text = string.Join("\n\n", notices);
        // Room for the wrapped text: a rough count of lines at this width.
        var lines = notices.Sum(n => 1 + n.Length / CharactersPerLine) + 2 * (notices.Count - 1);
        var textHeight = lines * LineHeight;

        var card = NeonWidgets.Card(safe, "Card", 48f, NeonPalette.Gold);
        card.RectTransform.Place(top, new Vector2(0f, 300f), new Vector2(CardWidth, textHeight + 300f), new Vector2(0.5f, 0f));

        var title = NeonWidgets.Label(card.Transform, "Title", "PLEASE NOTE", 44f, NeonPalette.Gold, bold: true);
        title.characterSpacing = 3f;
        title.RectTransform.TopBand(36f, 60f, 40f);

        var body = NeonWidgets.Label(card.Transform, "Message", text, TextSize, NeonPalette.TextMain, horizontal: HorizontalAlignment.Left);
        body.wordWrap = true;
        body.RectTransform.TopBand(116f, textHeight, 56f);

        var close = NeonWidgets.PillButton(card.Transform, "Close", "GOT IT", null, ButtonStyle.Secondary, new Vector2(320f, 96f),
            () => EngineObject.Destroy(canvas.GameObject));
        close.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(320f, 96f), new Vector2(0.5f, 1f));
        return canvas.GameObject;
    }
}
