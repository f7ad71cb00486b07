/*
 * Moves a rider along RoadPath and keeps the road, its collectibles and its effects in step with
 * it. RoadRider advances z and places itself there; RoadWindow regenerates both road meshes around
 * that position, FollowAlongZ shifts the backdrop, and DemoDirector compares rider.z with the z of
 * balls and fences to collect, recolour or recycle them. The director's public fields must be
 * filled before its Start runs, because Start lays out the rows and applies colour 0. A collection
 * only resets the pulse timers; UpdatePulses turns them into material values later in the same
 * Update.
 */
using System.Numerics;
using Chordway.Engine;

namespace Chordway.RenderDemo;

/// <summary>Rebuilds the visible window of the road (surface and the glow hanging under its edges) as the rider moves.</summary>
public sealed class RoadWindow : Behaviour
{
    private const float Behind = 12f;
    private const float Ahead = 170f;
    private const float Step = 1f;
    private const float CurtainDepth = 1.6f;

    public Transform? rider;
    public Mesh Surface { get; } = new("Road") { Dynamic = true };
    public Mesh Curtain { get; } = new("Road curtain") { Dynamic = true };

    /// <summary>
    /// Scratch lists kept between rebuilds so their capacity is reused; Rebuild clears them first
    /// and hands copies to the meshes.
    /// </summary>
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _indices = new();
    private readonly List<Vector3> _curtainPositions = new();
    private readonly List<Color> _curtainColors = new();
    private readonly List<Vector2> _curtainUvs = new();
    private readonly List<int> _curtainIndices = new();

    protected override void Update() => Rebuild();

    public void Rebuild()
    {
        // Snapped down to a multiple of Step so the rows keep sampling the curve at the same z
        // values while the rider moves between them; unsnapped, the bends would shimmer. Rider z
        // 100.7 gives 88.7, then 88. Without a rider the window starts at -12.
        var z0 = MathF.Floor(((rider?.Position.Z ?? 0f) - Behind) / Step) * Step;
        _positions.Clear();
        _normals.Clear();
        _uvs.Clear();
        _indices.Clear();
        _curtainPositions.Clear();
        _curtainColors.Clear();
        _curtainUvs.Clear();
        _curtainIndices.Clear();
        var rows = (int)((Behind + Ahead) / Step);
        // Inclusive bound: 182 steps need 183 rows of vertices.
        for (var r = 0; r <= rows; r++)
        {
            var z = z0 + r * Step;
            var (right, up, _) = RoadPath.Frame(z);
            var centre = RoadPath.Centre(z);
            var left = centre - right * (RoadPath.Width * 0.5f);
            var rightEdge = centre + right * (RoadPath.Width * 0.5f);
            // Taken from world z, not from the row number, so the texture stays fixed to the road
            // as the window slides. It repeats every 3.6 units, the road's width.
            var v = z / RoadPath.Width;
            _positions.Add(left);
            _positions.Add(rightEdge);
            _normals.Add(up);
            _normals.Add(up);
            _uvs.Add(new Vector2(0f, v));
            _uvs.Add(new Vector2(1f, v));

            // Curtain: left edge top, left edge bottom, right edge top, right edge bottom.
            _curtainPositions.Add(left);
            _curtainPositions.Add(left - up * CurtainDepth);
            _curtainPositions.Add(rightEdge);
            _curtainPositions.Add(rightEdge - up * CurtainDepth);
            _curtainColors.Add(Color.White.WithAlpha(0.55f));
            _curtainColors.Add(Color.White.WithAlpha(0f));
            _curtainColors.Add(Color.White.WithAlpha(0.55f));
            _curtainColors.Add(Color.White.WithAlpha(0f));
            // One constant coordinate for each of the row's four vertices, so the fade comes from
            // the vertex alpha alone.
            for (var k = 0; k < 4; k++) _curtainUvs.Add(new Vector2(0.5f, 0.5f));

            // The first row has no row before it to join to.
            if (r == 0) continue;
            // Two surface vertices per row: a and b are the previous row's left and right, c and d
            // this row's. Row 1 gives 0, 1, 2, 3 and the triangles 0-2-1 and 1-2-3.
            int a = (r - 1) * 2, b = a + 1, c = r * 2, d = c + 1;
            _indices.AddRange([a, c, b, b, c, d]);
            // Four curtain vertices per row, so these are the first indices of the previous and
            // the current row. The right-hand strip below is wound the opposite way to the left
            // one, as its mirror image.
            int ca = (r - 1) * 4, cb = r * 4;
            _curtainIndices.AddRange([ca, cb, ca + 1, ca + 1, cb, cb + 1]);
            _curtainIndices.AddRange([ca + 2, ca + 3, cb + 2, cb + 2, ca + 3, cb + 3]);
        }
        Surface.SetData(_positions.ToArray(), _indices.ToArray(), _normals.ToArray(), _uvs.ToArray());
        Curtain.SetData(_curtainPositions.ToArray(), _curtainIndices.ToArray(), default, _curtainUvs.ToArray(), _curtainColors.ToArray());
    }
}

/// <summary>Carries the rider (ball holder and camera) along the road at a constant speed.</summary>
public sealed class RoadRider : Behaviour
{
    public float speed = 14f;
    public float z;

    protected override void Update()
    {
        // Speed is measured along z, not along the curve, so Transform.Position.Z equals z exactly
        // and the director can compare rider.z with row positions directly.
        z += speed * Time.DeltaTime;
        Transform.Position = RoadPath.Centre(z);
        Transform.Rotation = RoadPath.Rotation(z);
    }
}

/// <summary>Keeps an object at a fixed offset from the rider along z and height only (backdrops).</summary>
public sealed class FollowAlongZ : Behaviour
{
    public Transform? target;
    public Vector3 offset;
    public float heightShare = 0.6f;

    protected override void LateUpdate()
    {
        if (target is null) return;
        var p = target.Position;
        // X ignores the target, so the backdrop doesn't swing with the bends. With a share of 0.6,
        // a climb of 2 units lifts it by 1.2, leaving some relative movement.
        Transform.Position = new Vector3(offset.X, offset.Y + p.Y * heightShare, offset.Z + p.Z);
    }
}

/// <summary>The demo's game director: steers the ball, spawns and collects balls, fences, pulses and fireworks.</summary>
public sealed class DemoDirector : Behaviour
{
    private const int CollectibleRows = 18;
    private const float RowSpacing = 9f;
    private const float FirstRow = 16f;
    private const float FenceEvery = 7;
    private const float PulseDuration = 0.45f;
    private const float StarsPulseDuration = 0.6f;

    /// <summary>Keeps the collect pulses at their peak (to look at them).</summary>
    public static bool HoldPulse { get; set; }

    /// <summary>Opacity of the player ball (the game fades it out at the finish).</summary>
    public static float BallOpacity { get; set; } = 1f;

    public RoadRider? rider;
    public Transform? ball;
    public MeshRenderer? ballRenderer;
    public ParticleSystem? sparks;
    public ParticleSystem? collect;
    public ParticleSystem? fireworks;
    public LineStripRenderer? trail;
    public Material? roadMaterial;
    public Material? curtainMaterial;
    public Material? starsMaterial;
    public Material[] ballMaterials = [];
    public Material[] fenceMaterials = [];
    public Color[] colors = [];
    public GameObject[] fences = [];
    /// <summary>
    /// Parallel to fences: entry f is the colour index the ball takes on passing fences[f].
    /// </summary>
    public int[] fenceColors = [];

    /// <summary>
    /// Z is the row's road position, compared with rider.z. The entries are value tuples, so a
    /// change has to be written back to the list.
    /// </summary>
    private readonly List<(GameObject Go, MeshRenderer Renderer, int Lane, int Color, float Z)> _balls = new();
    private int _ballColor;
    /// <summary>
    /// Seconds since the pulse began; a negative value means idle, and setting 0 starts it.
    /// </summary>
    private float _pulse = -1f;
    private float _starsPulse = -1f;
    private float _nextFireworks = 0.3f;
    private float _textureScroll = 1f;
    private float _rowZ = FirstRow;
    private float _heldBurst = 0.5f;
    private int _rowIndex;
    /// <summary>
    /// The fixed seed repeats the same layout on each run, as long as the order of the draws in
    /// PlaceRow is unchanged.
    /// </summary>
    private readonly Random _random = new(7);

    /// <summary>
    /// Lane, colour and z are placeholders until PlaceRow fills them in.
    /// </summary>
    public void AddCollectible(GameObject go, MeshRenderer renderer) => _balls.Add((go, renderer, 0, 0, 0f));

    protected override void Start()
    {
        for (var i = 0; i < _balls.Count; i++) PlaceRow(i);
        SetBallColor(0);
    }

    /// <summary>
    /// Puts a pooled ball on the next free row at the far end. _rowZ only grows, so rows are handed
    /// out in rising z whichever slot asks.
    /// </summary>
    private void PlaceRow(int slot)
    {
        var (go, renderer, _, _, _) = _balls[slot];
        var rowIndex = _rowIndex++;
        // Every third row is forced into the right lane; the others draw -1, 0 or 1.
        var lane = rowIndex % 3 == 1 ? 1 : _random.Next(3) - 1;
        var color = _random.Next(3);
        var z = _rowZ;
        _rowZ += RowSpacing;
        // Rows 6, 13, 20 and so on put a fence where the ball would have gone and move the ball
        // two spacings on. Row 6 has its fence at 70, leaves 79 empty, sets its ball at 88, and
        // row 7 follows at 97. The fences are used in rotation.
        if (rowIndex % (int)FenceEvery == (int)FenceEvery - 1 && fences.Length > 0)
        {
            var fence = fences[(rowIndex / (int)FenceEvery) % fences.Length];
            fence.Transform.Position = RoadPath.At(z, 0f);
            fence.Transform.Rotation = RoadPath.Rotation(z);
            fence.SetActive(true);
            _rowZ += RowSpacing;
            z = _rowZ;
            _rowZ += RowSpacing;
        }
        go.Transform.Position = RoadPath.At(z, lane * RoadPath.LaneSpacing, 0.42f);
        go.Transform.Rotation = RoadPath.Rotation(z);
        renderer.SharedMaterial = ballMaterials[color];
        go.SetActive(true);
        _balls[slot] = (go, renderer, lane, color, z);
    }

    /// <summary>
    /// The index selects from both ballMaterials and colors, so the two arrays must keep the same
    /// order.
    /// </summary>
    private void SetBallColor(int index)
    {
        _ballColor = index;
        if (ballRenderer is not null) ballRenderer.SharedMaterial = ballMaterials[index];
        roadMaterial?.SetColor("MainColor", colors[index] * 1.15f);
        curtainMaterial?.SetColor("MainColor", colors[index]);
        if (sparks is not null) sparks.startColor = colors[index];
        if (collect is not null) collect.startColor = colors[index];
        if (trail is not null)
        {
            trail.startColor = colors[index].WithAlpha(0.9f);
            trail.endColor = colors[index].WithAlpha(0f);
        }
    }

    protected override void Update()
    {
        if (rider is null || ball is null) return;
        var t = (float)Time.Elapsed;
        var dt = Time.DeltaTime;

        // Steer between the lanes.
        var x = RoadPath.LaneSpacing * MathF.Sin(t * 1.3f) * 1.05f;
        // The sine peaks at 1.2 * 1.05 = 1.26, slightly past the outer lane centres. The offset is
        // local to the rider, so it follows the road's own right axis.
        ball.LocalPosition = new Vector3(Math.Clamp(x, -1.3f, 1.3f), 0.4f, 0f);

        // Roll: the pattern scrolls one unit per second, as the game does.
        _textureScroll += dt;
        ballRenderer?.Material.SetVector("_TextureOffset", new Vector4(_textureScroll, 0f, 0f, 0f));
        ballRenderer?.Material.SetFloat("Opacity", BallOpacity);

        for (var f = 0; f < fences.Length; f++)
        {
            var fence = fences[f];
            if (!fence.ActiveSelf) continue;
            var fz = fence.Transform.Position.Z;
            // The fence must be seen within 2 units behind the rider, so a frame has to advance
            // less than that, about 0.14 s at speed 14. Deactivating it stops a second trigger.
            if (fz < rider.z && fz > rider.z - 2f)
            {
                SetBallColor(fenceColors[f]);
                fence.SetActive(false);
            }
        }

        for (var i = 0; i < _balls.Count; i++)
        {
            var b = _balls[i];
            if (b.Go.ActiveSelf && b.Z <= rider.z + 0.3f && b.Z > rider.z - 1f)
            {
                var laneX = b.Lane * RoadPath.LaneSpacing;
                // A reach of 0.7 is just over half a lane, so a ball midway at 0.6 still touches
                // either neighbouring lane. A ball of another colour is left in place.
                if (MathF.Abs(laneX - ball.LocalPosition.X) < 0.7f && b.Color == _ballColor)
                {
                    b.Go.SetActive(false);
                    if (collect is not null)
                    {
                        collect.Transform.Position = b.Go.Transform.Position;
                        collect.Stop(clear: true);
                        collect.Play();
                    }
                    _pulse = 0f;
                    _starsPulse = 0f;
                }
            }
            // Collected and missed balls are both recycled here, once they lie 14 units back and
            // so behind the camera.
            if (b.Z < rider.z - 14f) PlaceRow(i);
        }

        if (HoldPulse)
        {
            // One fifth of the duration is where PulseShape peaks. It is rewritten each frame
            // because UpdatePulses, which must run after this, advances the timers.
            _pulse = PulseDuration * 0.2f;
            _starsPulse = StarsPulseDuration * 0.2f;
            _heldBurst -= dt;
            if (_heldBurst <= 0f && collect is not null)
            {
                collect.Transform.Position = ball.Position + ball.Forward * 1.5f;
                collect.Stop(clear: true);
                collect.Play();
                _heldBurst = 0.3f;
            }
        }
        UpdatePulses(dt);
        UpdateTrail();

        _nextFireworks -= dt;
        if (fireworks is not null && _nextFireworks <= 0f)
        {
            var centre = RoadPath.Centre(rider.z + 45f);
            fireworks.Transform.Position = new Vector3(centre.X, centre.Y + 13f, centre.Z);
            fireworks.Stop();
            fireworks.Play();
            _nextFireworks = 3.4f;
        }
    }

    private void UpdatePulses(float dt)
    {
        if (roadMaterial is not null)
        {
            if (_pulse >= 0f)
            {
                var c = PulseShape(_pulse / PulseDuration);
                // The clamp is reached at c = 0.5, so the road stays at full brightness from 10 %
                // to 60 % of the pulse, while the other values keep following c.
                roadMaterial.SetFloat("Intensity", Math.Clamp(0.9f + c, 0.9f, 1.4f));
                roadMaterial.SetFloat("WarpTiling", 3f + 3f * c);
                roadMaterial.SetFloat("LeftLineOffset", 0.49f - 0.025f * c);
                roadMaterial.SetFloat("RightLineOffset", 0.01f + 0.034f * c);
                _pulse += dt;
                if (_pulse >= PulseDuration) _pulse = -1f;
            }
            else
            {
                // Written on every idle frame, since the last pulse frame normally stops short of
                // zero.
                roadMaterial.SetFloat("Intensity", 0.9f);
                roadMaterial.SetFloat("WarpTiling", 0f);
                roadMaterial.SetFloat("LeftLineOffset", 0.49f);
                roadMaterial.SetFloat("RightLineOffset", 0.01f);
            }
        }
        if (starsMaterial is not null)
        {
            if (_starsPulse >= 0f)
            {
                starsMaterial.SetFloat("Intensity", 1f + 10f * PulseShape(_starsPulse / StarsPulseDuration));
                _starsPulse += dt;
                if (_starsPulse >= StarsPulseDuration) _starsPulse = -1f;
            }
            else starsMaterial.SetFloat("Intensity", 1f);
        }
    }

    /// <summary>Quick rise, slower fall, 0 at both ends.</summary>
    private static float PulseShape(float t)
    {
        t = MathUtil.Clamp01(t);
        // For example 0.1 gives 0.5, 0.2 gives 1 and 0.6 gives 0.5 again.
        return t < 0.2f ? t / 0.2f : 1f - (t - 0.2f) / 0.8f;
    }

    private void UpdateTrail()
    {
        if (trail is null || ball is null) return;
        // A short curve from the ball to an anchor that springs after a point two units behind it.
        var head = ball.Position;
        var target = head - ball.Forward * 2f;
        // The first call starts the anchor at its target, so the trail doesn't sweep in from the
        // world origin.
        if (!_trailStarted)
        {
            _trailAnchor = target;
            _trailStarted = true;
        }
        _trailAnchor = MathUtil.SmoothDamp(_trailAnchor, target, ref _trailVelocity, 0.1f, Time.DeltaTime);
        // The control point sits one unit from the anchor towards the ball. The tiny z term keeps
        // Normalize from dividing by zero when the two coincide.
        var handle = _trailAnchor + Vector3.Normalize(head - _trailAnchor + new Vector3(0, 0, 1e-4f));
        trail.SetQuadraticCurve(head, handle, _trailAnchor, 16);
        trail.visibleEnd = MathUtil.Clamp01((float)Time.Elapsed / 1f);
    }

    private Vector3 _trailAnchor;
    /// <summary>
    /// Carried from frame to frame by SmoothDamp; resetting it would make the anchor jerk.
    /// </summary>
    private Vector3 _trailVelocity;
    private bool _trailStarted;
}
