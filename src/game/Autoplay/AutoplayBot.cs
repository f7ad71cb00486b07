using System.Numerics;
using Chordway.Engine;
using Scripts.Game.Controllers.BallsBox;
using Scripts.Game.Controllers.FenceBox;
using Scripts.Game.Controllers.Player;
using Vornik.Scripts.Systems.GameStateSystem;

namespace Scripts.Game.Autoplay;

/// <summary>
/// Plays a level as a person would, with one finger: it touches the screen to start, then looks at the balls and
/// fences ahead as the scene shows them (where they stand, which colour they wear) and drags sideways towards a lane
/// with a ball of the ball's own colour and away from the others. It never calls game logic or writes game state:
/// its only output is the finger.
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>Seconds of real time the bot waits after the level is ready before it touches (a person's reaction).</summary>
    public const float StartReactionSeconds = 0.5f;

    /// <summary>Fastest sideways speed the bot drags the ball at, road units per second (a quick human flick).</summary>
    public const float MaxSteerSpeed = 20f;

    /// <summary>How far ahead along the road the bot looks, world units.</summary>
    public const float LookAhead = 60f;

    /// <summary>Extra room kept between the ball and a ball of another colour, road units.</summary>
    public const float SafetyMargin = 0.25f;

    /// <summary>Sideways room the bot's finger may use before it lifts and touches again near the middle, as a share of the screen width.</summary>
    public const float FingerEdgeMargin = 0.08f;

    /// <summary>Height of the finger on the screen, as a share of the screen height from the top.</summary>
    public const float FingerHeight = 0.75f;

    /// <summary>Road units moved per pixel of drag, per unit of screen width: steering's 0.0015 × 10000 drag units per width.</summary>
    private const float UnitsPerScreenWidth = 0.0015f * 10000f;

    /// <summary>Candidate sideways positions are tried this far apart.</summary>
    private const float CandidateStep = 0.1f;

    /// <summary>How far the ball may be steered from the road's middle (steering's range).</summary>
    private const float SteerRange = 2f;

    private readonly ITouchDriver _driver;
    private readonly Dictionary<GameObject, (Vector3 Local, double Time)> _lastSeen = new();
    private Vector2 _finger;
    private bool _down;
    private bool _regrip;
    private double _readySince = -1;
    private float _pending;
    private float _target;

    public AutoplayBot(ITouchDriver driver) => _driver = driver;

    /// <summary>Sideways position the bot is steering the ball to (road units, local x of the ball).</summary>
    public float Target => _target;

    /// <summary>What the bot saw when it last planned (for diagnostics; put into words only when asked for).</summary>
    public string LastPlan => string.Join(" | ", _rows.Take(2).Select(r => $"z {r.Z:0.0} expect {r.Expected}: "
        + string.Join(", ", r.Balls.Select(b => $"({b.Local.X:0.00},{b.Local.Z:0.0} r{b.Radius:0.00} {b.Color})"))));

    // Reused from frame to frame, so that looking and planning allocate nothing in a steady level.
    private readonly List<PlayerController> _players = new();
    private readonly List<BallController> _balls = new();
    private readonly List<FenceController> _fences = new();
    private readonly List<Seen> _seen = new();
    private readonly List<Row> _rows = new();
    private readonly List<Row> _spareRows = new();
    private readonly List<(float X, float Gain)> _firstCandidates = new();
    private readonly List<(float X, float Gain)> _secondCandidates = new();
    private static readonly Comparison<Seen> AlongTheRoad = (a, b) => a.Local.Z.CompareTo(b.Local.Z);

    /// <summary>Runs before every frame.</summary>
    public void BeforeFrame()
    {
        Think();
        _driver.BeforeFrame();
    }

    private void Think()
    {
        var state = GameStateManager.CurrentState;
        var player = FindPlayer();
        if (player is null || state is GameState.None or GameState.Menu or GameState.LevelComplete or GameState.LevelFailed)
        {
            Lift();
            _readySince = -1;
            return;
        }
        if (state == GameState.PreGame)
        {
            if (_readySince < 0) _readySince = Time.RealElapsed;
            if (Time.RealElapsed - _readySince >= StartReactionSeconds && !_down) Touch(Centre());
            return;
        }

        // Playing: hold the finger and drag towards the planned lane.
        if (!_down || _regrip)
        {
            _regrip = false;
            Touch(Centre());
            _pending = 0f;
            return;
        }
        var ball = player.Transform;
        var x = ball.LocalPosition.X + _pending;
        _target = Plan(player, x);
        var maxStep = MaxSteerSpeed * Math.Max(Time.UnscaledDeltaTime, 1f / 120f);
        var move = Math.Clamp(_target - x, -maxStep, maxStep);
        var width = Display.WindowWidth;
        var pixels = move / UnitsPerScreenWidth * width;
        var next = _finger with { X = _finger.X + pixels };
        if (next.X < width * FingerEdgeMargin || next.X > width * (1f - FingerEdgeMargin))
        {
            // Out of room on the screen: lift and put the finger down again in the middle, as a person would.
            Lift();
            _regrip = true;
            return;
        }
        Touch(next);
        // The steering of the frame that sees this move applies it; until then it is still to come.
        _pending = _driver.AppliesThisFrame ? 0f : move;
        if (_driver.AppliesThisFrame) return;
    }

    private PlayerController? FindPlayer()
    {
        World.Current.Scenes.CollectBehaviours(_players);
        var player = _players.Count > 0 ? _players[0] : null;
        _players.Clear();
        return player;
    }

    private Vector2 Centre() => new(Display.WindowWidth * 0.5f, Display.WindowHeight * FingerHeight);

    private void Touch(Vector2 point)
    {
        _finger = point;
        _down = true;
        _driver.Hold(point);
    }

    private void Lift()
    {
        if (!_down) return;
        _down = false;
        _pending = 0f;
        _driver.Release();
    }

    /// <summary>Chooses the sideways position for the next row of balls ahead, looking one row further.</summary>
    private float Plan(PlayerController player, float x)
    {
        var box = player.Transform.Parent;
        if (box is null) return x;
        var ballLocal = player.Transform.LocalPosition;
        var playerRadius = player.GetComponent<SphereCollider>()?.WorldRadius ?? 0.5f;
        var myColor = SceneColors.Of(player.GameObject);
        var speed = EstimateSpeed(box);

        See(box, ballLocal.Z, playerRadius, speed);
        var rows = Rows(_seen, myColor);
        if (rows.Count == 0) return x;

        var first = rows[0];
        var firstCandidates = Candidates(first, playerRadius, _firstCandidates);
        if (firstCandidates.Count == 0) return x;
        List<(float X, float Gain)>? secondCandidates = rows.Count > 1 ? Candidates(rows[1], playerRadius, _secondCandidates) : null;
        var gap = rows.Count > 1 ? Math.Max(0.05f, (rows[1].Z - first.Z) / Math.Max(speed, 1f)) : 0f;
        var reach = MaxSteerSpeed * 0.8f;
        var toFirst = Math.Max(0.05f, (first.Z - ballLocal.Z) / Math.Max(speed, 1f));

        var best = x;
        var bestScore = float.NegativeInfinity;
        foreach (var (cx, gain) in firstCandidates)
        {
            var travel = Math.Abs(cx - x);
            // A lane that cannot be reached in time is worth nothing and risky.
            var reachable = travel <= reach * toFirst + CandidateStep;
            var score = (reachable ? gain : gain - 100f) - travel * 0.5f;
            if (secondCandidates is { Count: > 0 })
            {
                var follow = float.NegativeInfinity;
                foreach (var (nx, ngain) in secondCandidates)
                {
                    var canReach = Math.Abs(nx - cx) <= reach * gap + CandidateStep;
                    follow = Math.Max(follow, (canReach ? ngain : ngain - 100f) - Math.Abs(nx - cx) * 0.1f);
                }
                score += 0.5f * follow;
            }
            if (score > bestScore)
            {
                bestScore = score;
                best = cx;
            }
        }
        return best;
    }

    private readonly record struct Seen(Vector3 Local, float Radius, Color? Color, bool IsFence);

    private sealed class Row
    {
        public float Z;
        public readonly List<Seen> Balls = new();
        public Color? Expected;
    }

    private void See(Transform box, float ballZ, float playerRadius, float speed)
    {
        var seen = _seen;
        seen.Clear();
        var now = Time.RealElapsed;
        ForgetOldSightings(now);
        World.Current.Scenes.CollectBehaviours(_balls);
        foreach (var ball in _balls)
        {
            var go = ball.GameObject;
            if (go.Transform.LossyScale.X < 0.05f) continue;
            // Along the road: how far ahead of the ball it stands; across: its place in its own box, which stands
            // square on the road (the player box's frame bends away from the road where the road curves).
            var local = box.InverseTransformPoint(go.Transform.Position);
            if (go.Transform.Parent is { } ownBox) local.X = ownBox.InverseTransformPoint(go.Transform.Position).X;
            if (local.Z > ballZ + LookAhead) continue;
            // The full size of the ball, also while it still pops up.
            var radius = go.GetComponent<SphereCollider>()?.radius ?? 0.5f;
            if (local.Z < ballZ - radius - playerRadius) continue;
            local = Predict(go, local, now, ballZ, speed);
            seen.Add(new Seen(local, radius, SceneColors.Of(go), false));
        }
        _balls.Clear();
        World.Current.Scenes.CollectBehaviours(_fences);
        foreach (var fence in _fences)
        {
            var local = box.InverseTransformPoint(fence.Transform.Position);
            if (local.Z < ballZ || local.Z > ballZ + LookAhead) continue;
            seen.Add(new Seen(local, 0f, SceneColors.Of(fence.GameObject), true));
        }
        _fences.Clear();
    }

    // Swinging balls: carry on their sideways motion up to the moment the ball arrives.
    private Vector3 Predict(GameObject go, Vector3 local, double now, float ballZ, float speed)
    {
        var predicted = local;
        if (_lastSeen.TryGetValue(go, out var last) && now - last.Time is > 0 and < 0.2)
        {
            var vx = (local.X - last.Local.X) / (float)(now - last.Time);
            var arrival = Math.Clamp((local.Z - ballZ) / Math.Max(speed, 1f), 0f, 0.6f);
            predicted = local with { X = local.X + vx * arrival };
        }
        _lastSeen[go] = (local, now);
        return predicted;
    }

    // What was seen long ago is of no use to a prediction: forgetting it lets the objects of a finished level go.
    private void ForgetOldSightings(double now)
    {
        if (now - _lastForget < ForgetEverySeconds) return;
        _lastForget = now;
        _forgotten.Clear();
        foreach (var (go, seen) in _lastSeen)
            if (go.IsDestroyed || now - seen.Time > ForgetEverySeconds) _forgotten.Add(go);
        foreach (var go in _forgotten) _lastSeen.Remove(go);
        _forgotten.Clear();
    }

    private const double ForgetEverySeconds = 1.0;
    private readonly List<GameObject> _forgotten = new();
    private double _lastForget;

    private List<Row> Rows(List<Seen> items, Color? myColor)
    {
        // A stable sort along the road, as the rows are grouped in the order the items were seen.
        StableSort(items);
        var rows = _rows;
        foreach (var row in rows)
        {
            row.Balls.Clear();
            _spareRows.Add(row);
        }
        rows.Clear();
        var expected = myColor;
        foreach (var item in items)
        {
            if (item.IsFence)
            {
                expected = item.Color;
                continue;
            }
            if (rows.Count > 0 && Math.Abs(rows[^1].Z - item.Local.Z) < 0.75f && rows[^1].Expected == expected)
            {
                rows[^1].Balls.Add(item);
                continue;
            }
            var next = _spareRows.Count > 0 ? _spareRows[^1] : new Row();
            if (_spareRows.Count > 0) _spareRows.RemoveAt(_spareRows.Count - 1);
            next.Z = item.Local.Z;
            next.Expected = expected;
            next.Balls.Add(item);
            rows.Add(next);
        }
        return rows;
    }

    // Insertion sort: a few dozen items, mostly in order already, equal ones kept in the order seen.
    private static void StableSort(List<Seen> items)
    {
        for (var i = 1; i < items.Count; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && AlongTheRoad(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    /// <summary>Sideways positions to pass a row at: safe ones, worth more where they touch a ball of the own colour.</summary>
    private static List<(float X, float Gain)> Candidates(Row row, float playerRadius, List<(float X, float Gain)> list)
    {
        list.Clear();
        for (var cx = -SteerRange; cx <= SteerRange + 1e-4f; cx += CandidateStep)
        {
            var safe = true;
            var gain = 0f;
            foreach (var ball in row.Balls)
            {
                var reachX = ball.Radius + playerRadius;
                var dx = Math.Abs(ball.Local.X - cx);
                var own = row.Expected is { } e && ball.Color is { } c && SceneColors.Same(e, c);
                if (own)
                {
                    // Nearer the centre of an own ball is surer.
                    if (dx < reachX - SafetyMargin) gain = Math.Max(gain, 10f - dx);
                }
                else if (dx < reachX + SafetyMargin)
                {
                    safe = false;
                    break;
                }
            }
            if (safe) list.Add((cx, gain));
        }
        return list;
    }

    private double _speedSampleTime = -1;
    private Vector3 _speedSamplePosition;
    private float _speed = 15f;

    private float EstimateSpeed(Transform box)
    {
        var now = Time.Elapsed;
        if (_speedSampleTime >= 0 && now - _speedSampleTime > 0.2)
        {
            var moved = Vector3.Distance(box.Position, _speedSamplePosition) / (float)(now - _speedSampleTime);
            if (moved > 1f) _speed = moved;
            _speedSampleTime = now;
            _speedSamplePosition = box.Position;
        }
        else if (_speedSampleTime < 0)
        {
            _speedSampleTime = now;
            _speedSamplePosition = box.Position;
        }
        return _speed;
    }
}

/// <summary>Colours as the scene shows them: the main colour of an object's material.</summary>
public static class SceneColors
{
    private const string MainColorProperty = "MainColor";
    private const float Tolerance = 0.02f;

    /// <summary>The colour an object is drawn in, or null when it has no coloured material.</summary>
    public static Color? Of(GameObject item)
    {
        var material = item.GetComponentInChildren<MeshRenderer>(includeInactive: true)?.SharedMaterial;
        return material is null ? null : material.GetColor(MainColorProperty);
    }

    public static bool Same(Color a, Color b) =>
        Math.Abs(a.R - b.R) < Tolerance && Math.Abs(a.G - b.G) < Tolerance && Math.Abs(a.B - b.B) < Tolerance;
}
