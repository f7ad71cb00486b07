using Chordway.Engine;
using Chordway.Engine.Splines;
using Scripts.Game.Controllers.Player;
using Scripts.Game.Helpers;
using Scripts.Game.Managers;
using Scripts.Interfaces;

namespace Scripts.Game.Controllers;

/// <summary>
/// Owns the road's spline mesh and keeps its visible window around the ball: the window runs a lead ahead of the
/// ball's place on the road and keeps a short tail behind it, both as fractions of the road. The lead is the
/// window's starting reach and the tail is what the start grows to (0.1 beyond it, within 0.2 … 1) less that lead,
/// so the window looks the same at every point of the level however long anyone waited before, after a loss or
/// after a continue.
/// </summary>
public sealed class RoadMeshController : Behaviour, IManager
{
    // The window's full length at the start: its starting reach plus this, within 0.2 … 1.
    private const float StartClipLead = 0.1f;
    private const float MinStartClipTo = 0.2f;
    private const float MaxClip = 1f;

    /// <summary>The piece of road repeated along every road channel.</summary>
    public MeshData? meshForSpline;

    private SplineMesh? _splineMesh;
    private PlayerBoxController? _box;
    private double _lead;
    private double _tail;

    /// <summary>The piece of road repeated along every road channel.</summary>
    public MeshData? MeshForSpline => meshForSpline;

    /// <summary>The road's spline mesh, on the same object.</summary>
    public SplineMesh? SplineMeshItem => _splineMesh;

    /// <summary>How far the window reaches ahead of the ball (fraction of the road).</summary>
    public double Lead => _lead;

    /// <summary>How far the window reaches behind the ball (fraction of the road).</summary>
    public double Tail => _tail;

    protected override void Awake()
    {
        ManagersGame.Add(this);
        _splineMesh = GetComponent<SplineMesh>();
    }

    protected override void Start()
    {
        _box = ManagersGame.TryGet<PlayerBoxController>();
        var clipTo = _splineMesh is null ? 0f : (float)_splineMesh.clipTo;
        _lead = Math.Clamp(clipTo, 0.0, MaxClip);
        _tail = Math.Clamp(clipTo + StartClipLead, MinStartClipTo, MaxClip) - _lead;
    }

    protected override void LateUpdate()
    {
        if (_splineMesh is null || _box is null) return;
        var ball = _box.RoadProgress;
        _splineMesh.SetClipRange(Math.Max(0.0, ball - _tail), Math.Min(MaxClip, ball + _lead));
    }
}
