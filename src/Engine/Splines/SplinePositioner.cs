namespace Chordway.Engine.Splines;

/// <summary>
/// Keeps its object at one percent of a spline: placed when the percent or the spline is set and again whenever the
/// spline is rebuilt. Rotation follows the curve unless <see cref="SplineTracer.applyRotation"/> is off.
/// </summary>
public class SplinePositioner : SplineTracer
{
    [SerializeField] private double position;

    /// <summary>The percent the object stands at; setting it places the object.</summary>
    public double Position
    {
        get => position;
        set => SetPercent(value);
    }

    /// <summary>Places the object at <paramref name="percent"/> (clamped to 0..1).</summary>
    public void SetPercent(double percent)
    {
        position = percent < 0.0 ? 0.0 : percent > 1.0 ? 1.0 : percent;
        Place();
    }

    /// <summary>Places the object <paramref name="distance"/> world units from the start of the spline.</summary>
    public void SetDistance(float distance)
    {
        if (Spline is null) return;
        SetPercent(Spline.GetPercentAtDistance(distance));
    }

    /// <summary>Places the object again at the current percent (after the object or spline was moved by hand).</summary>
    public void UpdatePlacement() => Place();

    protected override void Start() => Place();

    protected override void OnSplineChanged() => Place();

    private void Place()
    {
        var spline = Spline;
        if (spline is null) return;
        ApplyMotion(spline.Evaluate(position));
    }
}
