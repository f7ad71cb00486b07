using Chordway.Engine;

namespace Scripts.Game.Scenes;

/// <summary>The menu scene: camera and the song list.</summary>
public static class MenuScene
{
    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        new GameObject("Menu Title").AddComponent<PlaceholderTitle>();
    }
}

/// <summary>Draws the game's name until the song list exists.</summary>
public sealed class PlaceholderTitle : Behaviour, IScreenOverlay
{
    public int OverlayOrder => 0;

    protected override void OnEnable() => ScreenOverlays.Add(this);
    protected override void OnDisable() => ScreenOverlays.Remove(this);

    public void DrawOverlay(int width, int height)
    {
        const int size = 48;
        var text = Application.ProductName;
        var w = Raylib_cs.Raylib.MeasureText(text, size);
        Raylib_cs.Raylib.DrawText(text, (width - w) / 2, height / 3, size, new Raylib_cs.Color(120, 220, 255, 255));
    }
}
