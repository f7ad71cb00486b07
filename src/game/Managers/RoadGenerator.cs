using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Music;
using Chordway.Engine.Splines;
using Scripts.Game.Controllers;
using Scripts.Game.Helpers;
using Scripts.Interfaces;
using Scripts.LevelAssets;
using Vornik.Scripts.Utilities.ConstantValues;

namespace Scripts.Game.Managers;

/// <summary>
/// Builds the road of the level: a spline with one control point per beat that follows a randomly chosen road shape
/// sideways and in height, runs forward for the song's length at the road speed and climbs around every trampoline.
/// At each trampoline the road mesh's current channel ends and a new one starts a few beats later, which leaves the
/// gap the ball jumps. The finish and the trampolines are placed last.
/// </summary>
public sealed class RoadGenerator : Behaviour, IManager
{
    /// <summary>Sideways amplitude of the road at shape factor 1.</summary>
    public const float MaxRoadOffsetHor = 300f;

    /// <summary>Height amplitude of the road at shape factor 1.</summary>
    public const float MaxRoadOffsetVer = 200f;

    /// <summary>How far before a beat (in samples) a trampoline event may lie and still be found by that beat.</summary>
    public const int TrampolineSearchSamples = 80;

    /// <summary>Prefix of the names of the road mesh's channels; the number follows.</summary>
    public const string ChannelNamePrefix = "Channel ";

    // The jump lasts this fraction of a beat plus one beat per gap segment.
    private const float JumpBaseBeats = 0.3f;
    // The finish line floats this far above the road's last point.
    private static readonly Vector3 FinishLineLift = new(0f, 0.5f, 0f);

    /// <summary>Finish line copied to the road's end.</summary>
    public GameObject? finishLine;

    /// <summary>Parent of the created trampolines.</summary>
    public Transform? trampolineParent;

    /// <summary>Trampoline copied to the top of every climb.</summary>
    public GameObject? trampolineTemplate;

    /// <summary>Climb height factor over 0…1 across a climb.</summary>
    public AnimationCurve climbCurve = new();

    /// <summary>Height of a climb at factor 1.</summary>
    public float climbHeight = 50f;

    /// <summary>Half-width of a climb in road points.</summary>
    public int climbWidth = 10;

    /// <summary>Length of the gap after a trampoline, as a fraction of <see cref="climbWidth"/>.</summary>
    public float trampolineGap;

    /// <summary>Forward speed in world units per second.</summary>
    public float roadSpeed = 15f;

    // The spline on this object; taken again when the generator is created.
    [SerializeField] private SplineComputer? roadSpline;
    private AnimationCurve _roadCurveHor = new();
    private AnimationCurve _roadCurveVer = new();
    private float _maxRoadOffsetHor;
    private float _maxRoadOffsetVer;
    private float _duration;
    private int _currentChannelIndex;
    private int _currentChannel;
    private LevelDataManager? _levelData;
    private RoadMeshController? _roadMesh;
    private FinishSplineController? _finish;
    private readonly List<GameObject> _trampolines = new();

    /// <summary>Raised with every trampoline created, in road order (the camera watches them).</summary>
    public event Action<GameObject>? OnTrampolineCreated;

    /// <summary>The road spline, on the same object.</summary>
    public SplineComputer? RoadSpline => roadSpline;

    /// <summary>Length of the road gap after a trampoline, in beats.</summary>
    public int TrampolineGapSegments => (int)MathF.Floor(trampolineGap * climbWidth);

    /// <summary>Duration of the ball's trampoline jump in seconds.</summary>
    public float TrampolineJumpDuration
    {
        get
        {
            var segment = _levelData?.SegmentDuration ?? 0f;
            return segment * JumpBaseBeats + segment * TrampolineGapSegments;
        }
    }

    /// <summary>The road shape in use.</summary>
    public LevelMap? RoadShape { get; private set; }

    /// <summary>The trampolines created by <see cref="Generate"/>, in road order.</summary>
    public IReadOnlyList<GameObject> Trampolines => _trampolines;

    /// <summary>The road point index of every trampoline created by <see cref="Generate"/>.</summary>
    public IReadOnlyList<int> TrampolinePointIndices => _trampolineIndices;

    private readonly List<int> _trampolineIndices = new();

    protected override void Awake()
    {
        ManagersGame.Add(this);
        roadSpline = GetComponent<SplineComputer>();
        ChooseRoadShape();
        _maxRoadOffsetHor = MaxRoadOffsetHor;
        _maxRoadOffsetVer = MaxRoadOffsetVer;
    }

    protected override void Start()
    {
        _levelData = ManagersGame.Get<LevelDataManager>();
        _roadMesh = ManagersGame.Get<RoadMeshController>();
        _finish = ManagersGame.Get<FinishSplineController>();
        _duration = (_levelData?.Duration ?? 0f) * roadSpeed;
    }

    /// <summary>Uses <paramref name="shape"/> instead of the randomly chosen road shape (previews pick their own).</summary>
    public void UseRoadShape(LevelMap shape)
    {
        RoadShape = shape;
        _roadCurveHor = shape.roadCurveHor;
        _roadCurveVer = shape.roadCurveVer;
    }

    private void ChooseRoadShape()
    {
        // A shape that cannot be read is left out (with a line naming it); the road takes one of the others.
        var shapes = new List<LevelMap>();
        foreach (var entry in ResourceCatalog.GetContentsRecursive<LevelMap>())
        {
            try
            {
                shapes.Add(entry.Load<LevelMap>());
            }
            catch (AssetLoadException e)
            {
                Log.Error($"Road shape \"{entry.Path}\" cannot be read ({e.File}: {e.Problem}); it is left out.");
            }
        }
        if (shapes.Count == 0)
        {
            Log.Error("No road shape in the resources; the road runs straight.");
            return;
        }
        UseRoadShape(shapes[GameRandom.Range(0, shapes.Count)]);
    }

    /// <summary>
    /// The road point at progress <paramref name="currentStepPercent"/> (0…1) lifted by
    /// <paramref name="additionalOffsetY"/>: sideways and up from the road shape, forward by the road's length.
    /// </summary>
    public SplinePoint GetSplinePointByCurve(float currentStepPercent, float additionalOffsetY)
    {
        var x = -(_roadCurveHor.Evaluate(currentStepPercent) * _maxRoadOffsetHor);
        var y = additionalOffsetY + _roadCurveVer.Evaluate(currentStepPercent) * _maxRoadOffsetVer;
        var z = _duration * currentStepPercent;
        return new SplinePoint(new Vector3(x, y, z));
    }

    /// <summary>Builds the road spline, its mesh gaps, the finish and the trampolines for the level in play.</summary>
    public void Generate()
    {
        if (_levelData is null)
        {
            Log.Error("Road not generated: there is no level data.");
            return;
        }
        if (roadSpline is null)
        {
            Log.Error("Road not generated: the road generator has no spline.");
            return;
        }
        if (_levelData.SampleSegments <= 0 || _levelData.SamplesPerBeatDouble <= 0.0)
        {
            Log.Error($"Road not generated: the song has {_levelData.SampleSegments} whole beats.");
            return;
        }
        var events = _levelData.Events;
        if (events is null) Log.Error("Road generated without trampolines: the level has no timing events.");

        var trampolineFlags = CutChannelsAtTrampolines(events);
        var points = LayPoints(trampolineFlags);
        roadSpline.SetPoints(points, SpaceMode.World);
        PlaceFinishAndTrampolines(points[^1].position);
    }

    /// <summary>Hides the road channel behind the ball's latest jump; the next call hides the following one.</summary>
    public void HideCurrentChannel()
    {
        var mesh = _roadMesh?.SplineMeshItem;
        if (mesh is null || _currentChannelIndex >= mesh.ChannelCount)
        {
            Log.Error($"Road channel {_currentChannelIndex} cannot be hidden: the road mesh has {mesh?.ChannelCount ?? 0} channels.");
            return;
        }
        mesh.GetChannel(_currentChannelIndex).SetClipRange(0.0, 0.0);
        _currentChannelIndex++;
    }

    // Pass 1: every trampoline ends the current channel at its sample and starts the next one after the gap.
    // Returns the trampoline flags: per start sample of an event with a payload, whether it is a trampoline.
    private TrampolineFlags CutChannelsAtTrampolines(IReadOnlyList<TimingEvent>? events)
    {
        var flags = new TrampolineFlags(events?.Count ?? 0);
        if (events is null) return flags;
        var data = _levelData!;
        var mesh = _roadMesh?.SplineMeshItem;
        var gapFraction = (double)TrampolineGapSegments * data.SamplesPerBeat / data.SamplesDuration;
        for (var i = 0; i < events.Count; i++)
        {
            var timingEvent = events[i];
            var payload = timingEvent.GetTextValue();
            if (string.IsNullOrEmpty(payload)) continue;
            var isTrampoline = payload == SaveKeys.TrampolineEvent;
            if (isTrampoline && mesh is not null) CutChannel(mesh, timingEvent.StartSample, gapFraction);
            flags.Add(timingEvent.StartSample, isTrampoline);
        }
        flags.Seal();
        return flags;
    }

    private void CutChannel(SplineMesh mesh, int startSample, double gapFraction)
    {
        if (_currentChannel >= mesh.ChannelCount)
        {
            Log.Error($"Road gap at sample {startSample} not cut: the road mesh has no channel {_currentChannel}.");
            return;
        }
        var ending = mesh.GetChannel(_currentChannel);
        _currentChannel++;
        ending.clipTo = (double)startSample / _levelData!.SamplesDuration;

        var next = mesh.AddChannel(ChannelNamePrefix + (_currentChannel + 1));
        if (_roadMesh!.MeshForSpline is { } piece) next.AddMesh(piece);
        next.count = ending.count;
        next.autoCount = true;
        next.clipFrom = Math.Min(1.0, ending.clipTo + gapFraction);
    }

    // Pass 2: one point per beat on the road shape; the points around a trampoline follow the climb curve.
    private SplinePoint[] LayPoints(TrampolineFlags trampolineFlags)
    {
        var data = _levelData!;
        var segments = data.SampleSegments;
        var samplesPerBeat = data.SamplesPerBeatDouble;
        var points = new SplinePoint[segments + 1];
        var halfWidth = climbWidth;
        var climbStep = 1f / (2 * halfWidth);
        _trampolineIndices.Clear();

        var beat = 0.0;
        var index = 0;
        while (beat <= data.SamplesDuration && index < points.Length)
        {
            var probe = (int)(beat - samplesPerBeat * halfWidth);
            if (trampolineFlags.FindFrom(probe, TrampolineSearchSamples))
            {
                // The trampoline's beat lies W points back; the climb runs from W before it to W after it.
                _trampolineIndices.Add(index - halfWidth);
                var t = 0f;
                for (var j = -halfWidth; j <= halfWidth; j++)
                {
                    var f = index + j - halfWidth;
                    if (f >= 0 && f < points.Length)
                        points[f] = GetSplinePointByCurve(f / (float)segments, climbCurve.Evaluate(t) * climbHeight);
                    t += climbStep;
                }
            }
            points[index] = GetSplinePointByCurve(index / (float)segments, 0f);
            beat += samplesPerBeat;
            index++;
        }
        // A fractional beat length can leave the last points without a beat: they continue the road shape flat.
        for (; index < points.Length; index++) points[index] = GetSplinePointByCurve(index / (float)segments, 0f);
        return points;
    }

    // Pass 3: the finish at the last point, a trampoline on every climb.
    private void PlaceFinishAndTrampolines(Vector3 last)
    {
        _finish?.SetPosition(last);
        if (finishLine is not null)
            Instantiate(finishLine, last + FinishLineLift, Quaternion.Identity, _finish?.Transform);

        _trampolines.Clear();
        if (trampolineTemplate is null)
        {
            if (_trampolineIndices.Count > 0) Log.Error("Trampolines not placed: the road generator has no trampoline template.");
            return;
        }
        foreach (var index in _trampolineIndices)
        {
            var position = roadSpline!.GetPointPosition(index, SpaceMode.World);
            var trampoline = Instantiate(trampolineTemplate, position, Quaternion.Identity, trampolineParent);
            _trampolines.Add(trampoline);
            OnTrampolineCreated?.Invoke(trampoline);
        }
    }

    /// <summary>
    /// The trampoline flag of every event sample that carries a payload, keyed by the sample as a single float. A
    /// search window below a probe sample finds the largest key in it; probes must come in rising order, which lets
    /// the search walk the sorted keys once instead of trying every sample of every window.
    /// </summary>
    private sealed class TrampolineFlags
    {
        private float[] _keys;
        private bool[] _flags;
        private int _count;
        private int _next;

        public TrampolineFlags(int capacity)
        {
            _keys = new float[capacity];
            _flags = new bool[capacity];
        }

        public void Add(int startSample, bool isTrampoline)
        {
            _keys[_count] = startSample;
            _flags[_count] = isTrampoline;
            _count++;
        }

        /// <summary>Sorts the keys; two events on one key keep one flag, set when either is a trampoline.</summary>
        public void Seal()
        {
            Array.Sort(_keys, _flags, 0, _count);
            var kept = 0;
            for (var i = 0; i < _count; i++)
            {
                if (kept > 0 && _keys[kept - 1] == _keys[i])
                {
                    _flags[kept - 1] |= _flags[i];
                    continue;
                }
                _keys[kept] = _keys[i];
                _flags[kept] = _flags[i];
                kept++;
            }
            _count = kept;
            _next = 0;
        }

        /// <summary>
        /// The flag of the largest key among the samples <paramref name="probe"/>, probe − 1, … probe −
        /// <paramref name="window"/> (each as a float); false when none is a key.
        /// </summary>
        public bool FindFrom(int probe, int window)
        {
            var high = (float)probe;
            var low = (float)(probe - window);
            while (_next < _count && _keys[_next] <= high) _next++;
            var candidate = _next - 1;
            return candidate >= 0 && _keys[candidate] >= low && _flags[candidate];
        }
    }
}
