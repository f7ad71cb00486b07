using System.Numerics;
using Chordway.Engine;
using Scripts.Game.Controllers.Player;
using Scripts.Game.Helpers;
using Scripts.Game.Managers;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Scripts.Game.Controllers;

/// <summary>
/// Keeps the background planes at a fixed offset from the ball along the road and up and down (their own x stays),
/// and shows the level's background pictures on them. The planes stand still in every state but the game.
/// </summary>
public sealed class BackgroundController : Behaviour
{
    /// <summary>Background plane material property that takes the picture.</summary>
    public const string MainTextureProperty = "MainTexture";

    /// <summary>The background planes, front to back.</summary>
    public List<MeshRenderer> backgrounds = new();

    private Transform? _playerTransform;
    private Vector3 _initialOffset;

    protected override void Start()
    {
        _playerTransform = ManagersGame.Get<PlayerController>()?.Transform;
        _initialOffset = Transform.Position;
        var textures = ManagersGame.Get<LevelDataManager>()?.Backgrounds ?? new List<Texture>();
        Texture? texture = null;
        for (var i = 0; i < backgrounds.Count && i < textures.Count; i++)
        {
            // A missing picture repeats the previous plane's.
            if (textures[i] is { } set) texture = set;
            ShowTexture(backgrounds[i], texture);
        }
    }

    protected override void Update()
    {
        if (GameStateManager.CurrentState != GameState.Game || _playerTransform is null) return;
        var ball = _playerTransform.Position;
        Transform.Position = _initialOffset + new Vector3(0f, ball.Y, ball.Z);
    }

    // Visual hookup: the plane's own material takes the picture.
    private static void ShowTexture(MeshRenderer plane, Texture? texture) => plane.Material.SetTexture(MainTextureProperty, texture);
}
