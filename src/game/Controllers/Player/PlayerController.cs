using System.Collections;
using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Audio;
using Chordway.Engine.Splines;
using Chordway.Engine.Tweening;
using Scripts.Game.Controllers.BallsBox;
using Scripts.Game.Controllers.FenceBox;
using Scripts.Game.Helpers;
using Scripts.Game.Managers;
using Scripts.Interfaces;
using Scripts.UI;
using Vornik.Scripts.Systems.GameStateSystem;
using Vornik.Scripts.Systems.InputSystem;
using Vornik.Scripts.Systems.VibrationSystem;

namespace Scripts.Game.Controllers.Player;

/// <summary>
/// The player ball, a child of the player box: it scrolls its texture while rolling, reacts to what it touches
/// (balls of its colour score, another colour ends the run, fences recolour it, trampolines throw it), fades with
/// the game state and is put back for another try when a lost run is continued.
/// </summary>
public sealed class PlayerController : Behaviour, IManager
{
    /// <summary>Trigger tag of a collectible ball.</summary>
    public const string CollectibleBallTag = "CollectibleBall";

    /// <summary>Trigger tag of a fence.</summary>
    public const string CollectibleFenceTag = "CollectibleFence";

    /// <summary>Trigger tag of a trampoline.</summary>
    public const string TrampolineTag = "Trampoline";

    /// <summary>Ball material property: texture scroll offset.</summary>
    public const string TextureOffsetProperty = "_TextureOffset";

    /// <summary>Ball material property: the surface pattern.</summary>
    public const string MainTextureProperty = "MainTexture";

    /// <summary>Ball material property: opacity.</summary>
    public const string OpacityProperty = "Opacity";

    /// <summary>Stars material property pulsed on every collected ball.</summary>
    public const string IntensityProperty = "Intensity";

    /// <summary>Resting "Intensity" of the stars material.</summary>
    public const float StarsRestingIntensity = 1f;

    /// <summary>Seconds after touching a trampoline until the road behind the jump is hidden.</summary>
    public const float HideChannelDelay = 0.3f;

    /// <summary>Height of a hop (fences and trampoline landings).</summary>
    public const float HopHeight = 0.5f;

    /// <summary>Seconds of each half of a hop.</summary>
    public const float HopHalfDuration = 0.2f;

    /// <summary>Seconds the ball takes to fade out on the finish stretch.</summary>
    public const float FinishFadeDuration = 2f;

    /// <summary>
    /// Seconds of play (a second of road) after a continue in which balls of another colour pass through the ball,
    /// so the stretch where the run was lost can be left; the ball blinks meanwhile.
    /// </summary>
    public const float ContinueGraceSeconds = 1f;

    /// <summary>Seconds of one blink (dim, then solid) during the grace.</summary>
    public const float GraceBlinkPeriod = 0.2f;

    /// <summary>Opacity of the dim half of a blink.</summary>
    public const float GraceBlinkOpacity = 0.3f;

    /// <summary>The ball's shadow on the road.</summary>
    public GameObject? shadow;

    /// <summary>The stars backdrop's material (shared); its glow pulses when a ball is collected.</summary>
    public Material? starsMaterial;

    /// <summary>The rolling pattern on the ball's surface (drawn by code when the scene is built).</summary>
    public Texture? rollingTexture;

    /// <summary>Shape of a trampoline jump over 0…1 of its duration.</summary>
    public AnimationCurve trampolineJumpCurve = new(new Keyframe(0f, 0f, 4f, 4f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f, -4f, -4f));

    /// <summary>Height of a trampoline jump at curve value 1.</summary>
    public float maxJumpHeight = 12f;

    private int _currentMaterialIndex;
    private Vector3 _initialPos;
    private TrailController? _trailController;
    private ParticleController? _particleController;
    private ColorsManager? _colorsManager;
    private ScoreManager? _scoreManager;
    private RoadGenerator? _roadGenerator;
    private Coroutine? _roadPulse;
    private BallsBoxController? _ballsBoxKiller;
    private MeshRenderer? _meshRenderer;
    private Vector4 _textureOffset = new(1f, 0f, 0f, 0f);
    private float _opacity = 1f;
    private float _graceLeft;
    private SplineFollower? _roadFollower;
    private Tween? _fade;

    /// <summary>The spline follower that carries the player box along the road.</summary>
    public SplineFollower? RoadFollower => _roadFollower;

    /// <summary>The ball's colour index.</summary>
    public int CurrentMaterialIndex => _currentMaterialIndex;

    /// <summary>The ball's current opacity.</summary>
    public float Opacity => _opacity;

    /// <summary>False during the grace after a continue, while balls of another colour pass through.</summary>
    public bool CanBeHit => _graceLeft <= 0f;

    /// <summary>The texture scroll offset last handed to the ball's material.</summary>
    public Vector4 TextureOffset => _textureOffset;

    /// <summary>The box whose ball ended the run (none until a run is lost).</summary>
    public BallsBoxController? BallsBoxKiller => _ballsBoxKiller;

    protected override void Awake()
    {
        ManagersGame.Add(this);
        _initialPos = Transform.LocalPosition;
        _meshRenderer = GetComponent<MeshRenderer>();
        _roadFollower = GetComponentInParent<SplineFollower>();
    }

    protected override void OnEnable() => GameStateManager.OnGameStateChange += PlayerChangeStateBehaviour;

    protected override void Start()
    {
        _trailController = ManagersGame.Get<TrailController>();
        _particleController = ManagersGame.Get<ParticleController>();
        _colorsManager = ManagersGame.Get<ColorsManager>();
        _scoreManager = ManagersGame.Get<ScoreManager>();
        _roadGenerator = ManagersGame.Get<RoadGenerator>();
        SetColors(ColorsManager.FirstMaterialIndex);
        ManagersGame.Get<ControlManager>()?.SetTargetControl(GameObject);
        if (DeveloperKeys.Enabled) InputManager.Subscribe(KeyEventType.KeyDown, KeyCode.S, PlayCollectBurst, unregisterOnSceneUnload: true);
    }

    protected override void Update()
    {
        if (GameStateManager.CurrentState != GameState.Game) return;
        _textureOffset.X += Time.DeltaTime;
        ApplyTextureOffset();
        if (_graceLeft > 0f) Blink();
    }

    /// <summary>Counts the grace down on play time and blinks the ball; solid again when it ends.</summary>
    private void Blink()
    {
        _graceLeft = MathF.Max(0f, _graceLeft - Time.DeltaTime);
        var elapsed = ContinueGraceSeconds - _graceLeft;
        var dim = _graceLeft > 0f && elapsed % GraceBlinkPeriod < GraceBlinkPeriod * 0.5f;
        _opacity = dim ? GraceBlinkOpacity : 1f;
        ApplyOpacity();
    }

    protected override void OnDestroy()
    {
        GameStateManager.OnGameStateChange -= PlayerChangeStateBehaviour;
        InputManager.Unsubscribe(KeyEventType.KeyDown, KeyCode.S, PlayCollectBurst);
        _fade?.Kill();
        starsMaterial?.SetFloat(IntensityProperty, StarsRestingIntensity);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (GameStateManager.CurrentState != GameState.Game) return;
        if (other.CompareTag(CollectibleBallTag))
        {
            if (other.GetComponentInParent<BallController>() is { } ball) InteractWithBall(ball);
        }
        else if (other.CompareTag(CollectibleFenceTag))
        {
            if (other.GetComponentInParent<FenceController>() is { } fence) InteractWithFence(fence);
        }
        else if (other.CompareTag(TrampolineTag))
        {
            InteractWithTrampoline();
        }
    }

    /// <summary>Another try at the stretch where the run was lost: the killer box is set up again, the ball is back.</summary>
    public void ContinueGame()
    {
        if (_ballsBoxKiller is null) throw new InvalidOperationException("Continue needs a lost run.");
        // The killer box is set up again as when it was taken from its pool: every ball hidden.
        foreach (var ball in _ballsBoxKiller.Balls) ball.Hide();
        Transform.LocalPosition = _initialPos;
        shadow?.SetActive(true);
        ManagersGame.Get<ControlManager>()?.ResetControlData();
        _graceLeft = ContinueGraceSeconds;
    }

    /// <summary>Gives the ball, its trail, its effects and the road one colour.</summary>
    public void SetColors(int currentMaterialIndex)
    {
        _currentMaterialIndex = currentMaterialIndex;
        if (_colorsManager is not null)
        {
            _colorsManager.SetMaterialToBall(GameObject, currentMaterialIndex);
            if (_trailController?.TrailLine is { } line) _colorsManager.SetTrailRendererColor(line, currentMaterialIndex);
            _colorsManager.SetColorToRoad(currentMaterialIndex);
        }
        _particleController?.SetParticleColors(currentMaterialIndex);
        ApplyRollingTexture();
    }

    /// <summary>Opacity by state: invisible at once on a loss, fading out on the finish stretch, solid otherwise.</summary>
    public void PlayerChangeStateBehaviour(GameState state)
    {
        _fade?.Kill();
        _fade = null;
        _opacity = state == GameState.LevelFailed ? 0f : 1f;
        ApplyOpacity();
        if (state == GameState.LevelComplete)
        {
            _fade = Tweens.To(() => _opacity, v => _opacity = v, 0f, FinishFadeDuration).SetTarget(this).OnUpdate(ApplyOpacity);
        }
    }

    private void InteractWithBall(BallController ball)
    {
        if (_currentMaterialIndex == ball.MaterialIndex)
        {
            ball.GameObject.SetActive(false);
            _particleController?.PlayCollectibleParticles();
            if (_colorsManager is not null)
            {
                if (_roadPulse is not null) StopCoroutine(_roadPulse);
                _roadPulse = StartCoroutine(_colorsManager.ShakeRoadIntensity());
                if (starsMaterial is not null) StartCoroutine(_colorsManager.ShakeIntensity(starsMaterial));
            }
            _scoreManager?.AddScore(false);
            return;
        }
        if (!CanBeHit) return;

        _ballsBoxKiller = ball.Parent;
        if (_ballsBoxKiller is not null) StartCoroutine(_ballsBoxKiller.ShakeBalls());
        shadow?.SetActive(false);
        GameStateManager.CurrentState = GameState.LevelFailed;
    }

    private void InteractWithFence(FenceController fence)
    {
        SetColors(fence.MaterialIndex);
        PlayerChangeStateBehaviour(GameStateManager.CurrentState);
        SimpleJump();
        VibrationManager.Vibrate(HapticTypes.Success);
    }

    private void InteractWithTrampoline()
    {
        if (_roadGenerator is null) return;
        var road = _roadGenerator;
        StartCoroutine(TrampolineJump(road.TrampolineJumpDuration));
        DelayedCalls.After(HideChannelDelay, () =>
        {
            if (!road.IsDestroyed) road.HideCurrentChannel();
        });
    }

    /// <summary>A hop: up by half a unit and back down.</summary>
    public void SimpleJump()
    {
        Transform.LocalMoveYTo(HopHeight, HopHalfDuration).SetRelative().SetEase(Ease.OutBack).SetTarget(this)
            .OnComplete(() => Transform.LocalMoveYTo(-HopHeight, HopHalfDuration).SetRelative().SetEase(Ease.OutQuint).SetTarget(this));
    }

    /// <summary>
    /// The trampoline jump: the ball rises and moves ahead of the box by the same amount, and lands on it again. Out
    /// of the game state the jump freezes and resumes where it stopped.
    /// </summary>
    public IEnumerator TrampolineJump(float duration)
    {
        var time = 0f;
        var start = Transform.LocalPosition;
        while (time < duration)
        {
            if (GameStateManager.CurrentState != GameState.Game)
            {
                yield return null;
                continue;
            }
            var h = maxJumpHeight * trampolineJumpCurve.Evaluate(time / duration);
            Transform.LocalPosition = new Vector3(Transform.LocalPosition.X, start.Y + h, start.Z + h);
            time += Time.DeltaTime;
            yield return null;
        }
        Transform.LocalPosition = new Vector3(Transform.LocalPosition.X, start.Y, start.Z);
        SimpleJump();
    }

    private void PlayCollectBurst() => _particleController?.PlayCollectibleParticles();

    // Visual hookups: the ball's own material instance.
    private void ApplyTextureOffset() => _meshRenderer?.Material.SetVector(TextureOffsetProperty, _textureOffset);

    private void ApplyOpacity() => _meshRenderer?.Material.SetFloat(OpacityProperty, _opacity);

    private void ApplyRollingTexture()
    {
        if (rollingTexture is null || _meshRenderer?.SharedMaterial is null) return;
        _meshRenderer.Material.SetTexture(MainTextureProperty, rollingTexture);
        ApplyTextureOffset();
        ApplyOpacity();
    }
}
