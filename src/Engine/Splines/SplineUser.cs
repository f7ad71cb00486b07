using System.Numerics;

namespace Chordway.Engine.Splines;

/// <summary>
/// Base of the behaviours that work on a spline (meshes, followers, positioners). It holds the spline reference —
/// taking the spline on its own object when none is set — and reports when the spline is assigned or rebuilt.
/// </summary>
public abstract class SplineUser : Behaviour
{
    [SerializeField] private SplineComputer? spline;

    private SplineComputer? _listening;
    private int _seenVersion = -1;

    /// <summary>
    /// The spline worked on. Assigning calls <see cref="OnSplineChanged"/> at once; while the behaviour is enabled
    /// later rebuilds of the spline call it too.
    /// </summary>
    public SplineComputer? Spline
    {
        get => spline;
        set
        {
            if (ReferenceEquals(spline, value)) return;
            spline = value;
            if (IsActiveAndEnabled) Listen(value);
            _seenVersion = -1;
            if (value is not null) NotifyIfRebuilt();
        }
    }

    protected override void Awake()
    {
        spline ??= GetComponent<SplineComputer>();
    }

    protected override void OnEnable()
    {
        Listen(spline);
        NotifyIfRebuilt();
    }

    protected override void OnDisable() => Listen(null);

    /// <summary>
    /// Called when the spline was assigned or its shape was rebuilt (also once when the behaviour is enabled and the
    /// spline changed while it was not listening). The spline's table is up to date here.
    /// </summary>
    protected virtual void OnSplineChanged() { }

    /// <summary>Calls <see cref="OnSplineChanged"/> when the spline has been rebuilt since the last call.</summary>
    protected void NotifyIfRebuilt()
    {
        if (spline is null) return;
        var version = spline.Version;
        if (version == _seenVersion) return;
        _seenVersion = version;
        OnSplineChanged();
    }

    private void Listen(SplineComputer? target)
    {
        if (ReferenceEquals(_listening, target)) return;
        if (_listening is not null) _listening.OnRebuild -= HandleRebuild;
        _listening = target;
        if (target is not null) target.OnRebuild += HandleRebuild;
    }

    private void HandleRebuild()
    {
        if (!ReferenceEquals(_listening, spline)) return;
        NotifyIfRebuilt();
    }
}

/// <summary>
/// A spline user that puts its own object on the spline: position with an offset across and above the curve, and
/// optionally the curve's rotation, with or without its pitch.
/// </summary>
public abstract class SplineTracer : SplineUser
{
    /// <summary>Whether the object's position is set from the spline.</summary>
    public bool applyPosition = true;

    /// <summary>Whether the object's rotation is set from the spline.</summary>
    public bool applyRotation = true;

    /// <summary>
    /// With rotation applied: true turns the object with the spline's pitch (climbing and falling); false keeps it
    /// level (only the heading is taken).
    /// </summary>
    public bool applyPitch = true;

    /// <summary>Offset from the curve: x along the sample's right, y along its up (world units).</summary>
    public Vector2 motionOffset;

    /// <summary>Extra rotation (Euler degrees) applied in the object's frame after the spline rotation.</summary>
    public Vector3 rotationOffset;

    private SplineSample _result;

    /// <summary>The sample the object was last placed at.</summary>
    public SplineSample Result => _result;

    /// <summary>Puts the object at <paramref name="sample"/> as the motion settings say.</summary>
    protected void ApplyMotion(in SplineSample sample)
    {
        _result = sample;
        if (applyPosition) Transform.Position = sample.Offset(motionOffset.X, motionOffset.Y);
        if (!applyRotation) return;
        var rotation = applyPitch ? sample.Rotation : sample.LevelRotation;
        if (rotationOffset != Vector3.Zero) rotation *= MathUtil.FromEulerDegrees(rotationOffset);
        Transform.Rotation = rotation;
    }

    /// <summary>Stores a sample as the result without moving the object.</summary>
    protected void SetResult(in SplineSample sample) => _result = sample;
}
