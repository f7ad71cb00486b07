using Chordway.Engine;
using Chordway.Engine.Splines;
using Scripts.Game.Helpers;
using Scripts.Game.Managers;
using Scripts.Interfaces;

namespace Scripts.Game.Controllers;

/// <summary>
/// Owns the road's spline mesh and moves its visible window along the road at the pace of the ball: the window's
/// end runs ahead at 1 ÷ the song's duration of the road per second, and once it is past its starting reach the
/// window's start follows at the same pace, trimming the road behind the ball.
/// </summary>
public sealed class RoadMeshController : Behaviour, IManager
{
    // The window's start begins to move once its end is this far beyond where it started (within 0.2 … 1).
    private const float StartClipLead = 0.1f;
    private const float MinStartClipTo = 0.2f;
    private const float MaxClip = 1f;

    /// <summary>The piece of road repeated along every road channel.</summary>
    public MeshData? meshForSpline;

    private SplineMesh? _splineMesh;
    private float _speedMultiplier;
    private double _startClipTo;

    /// <summary>The piece of road repeated along every road channel.</summary>
    public MeshData? MeshForSpline => meshForSpline;

    /// <summary>The road's spline mesh, on the same object.</summary>
    public SplineMesh? SplineMeshItem => _splineMesh;

    protected override void Awake()
    {
        ManagersGame.Add(this);
        _splineMesh = GetComponent<SplineMesh>();
    }

    protected override void Start()
    {
        _speedMultiplier = ManagersGame.Get<LevelDataManager>()?.Duration ?? 0f;
        var clipTo = _splineMesh is null ? 0f : (float)_splineMesh.clipTo;
        _startClipTo = Math.Clamp(clipTo + StartClipLead, MinStartClipTo, MaxClip);
    }

    protected override void Update()
    {
        if (_splineMesh is null || _speedMultiplier <= 0f) return;
        if (_splineMesh.clipTo >= MaxClip) return;
        var step = Time.DeltaTime / _speedMultiplier;
        _splineMesh.clipTo += step;
        if (_splineMesh.clipTo > _startClipTo) _splineMesh.clipFrom += step;
    }
}
