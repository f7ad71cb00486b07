using Chordway.Engine;
using Scripts.UI;
using Scripts.UI.Diagnostics;

namespace Scripts.Game.Scenes;

/// <summary>The menu scene: a camera and the menu's UI root with the song list.</summary>
public static class MenuScene
{
    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        MenuUIBuilder.Build();
        NoticeBanner.ShowPending();
        UIProbe.InstallIfRequested();
    }
}
