using System.Numerics;
using Chordway.Engine.Testing;
using Chordway.Engine.UI;

namespace Chordway.Engine.Tests.UI;

/// <summary>A fresh headless world with a window of a chosen size, a portrait canvas and a pointer driver.</summary>
internal sealed class UIFixture : EngineFixture
{
    private readonly int _savedWidth = Display.WindowWidth;
    private readonly int _savedHeight = Display.WindowHeight;
    private Canvas? _canvas;

    public UIFixture(int width = 540, int height = 960)
    {
        Display.WindowWidth = width;
        Display.WindowHeight = height;
        Driver = new UITestDriver(Host);
    }

    public UITestDriver Driver { get; }

    /// <summary>A canvas created on first use (1080×1920 reference, sort order 0).</summary>
    public Canvas Canvas => _canvas ??= UIBuilder.CreateCanvas();

    /// <summary>A button whose rectangle is given in canvas units from the parent's top-left corner.</summary>
    public Button AddButton(Transform parent, string name, float x, float y, float width, float height, Action? onClick = null)
    {
        var button = UIBuilder.CreateButton(parent, name, "", Color.White, Color.Black, 30f, 0f, onClick);
        PlaceTopLeft(button.GetComponent<UIRect>()!, x, y, width, height);
        return button;
    }

    /// <summary>A button that counts its clicks in <paramref name="clicks"/>[0].</summary>
    public Button AddCountingButton(Transform parent, string name, float x, float y, float width, float height, int[] clicks) =>
        AddButton(parent, name, x, y, width, height, () => clicks[0]++);

    public static UIRect PlaceTopLeft(UIRect rect, float x, float y, float width, float height) =>
        rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height), Vector2.Zero);

    public override void Dispose()
    {
        Display.WindowWidth = _savedWidth;
        Display.WindowHeight = _savedHeight;
        base.Dispose();
    }
}
