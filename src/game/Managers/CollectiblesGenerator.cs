using Chordway.Engine;
using Chordway.Engine.Music;
using Scripts.Game.Controllers.BallsBox;
using Scripts.Game.Controllers.FenceBox;
using Scripts.Game.Helpers;
using Scripts.Interfaces;
using Vornik.Scripts.Utilities.ConstantValues;

namespace Scripts.Game.Managers;

/// <summary>
/// Turns the song's timing events into collectible records. A payload names a pattern, which the following events
/// without a payload repeat at their own positions, or a one-off item (a fence); a trampoline or a fence does not
/// interrupt the running pattern. Each pattern keeps a little state so that consecutive events form a figure: a ball
/// sweeping across the lanes, a lane held, two lanes alternating, a fake colour among right ones.
/// </summary>
public sealed class CollectiblesGenerator : Behaviour, IManager
{
    private const int LaneCount = BallsBoxData.LaneCount;
    private const int FirstLane = 0;
    private const int MiddleLane = 1;
    private const int LastLane = LaneCount - 1;
    private const int NotChosen = -1;
    // OneFakeNotes and TwoFakeNotes draw their first lane from the two lower lanes only.
    private const int LowerLanes = 2;

    private readonly List<ICollectibleData> _collectibles = new();
    private readonly Dictionary<string, Func<float, ICollectibleData>> _spawnCollectiblesByTimingEvent = new(StringComparer.Ordinal);

    private LevelDataManager? _levelData;
    private CollectiblesSpawner? _spawner;

    private int _collectibleMaterialIndex;
    private int _playerMaterialIndex;
    private int _collectibleToSpawnIndex;
    private bool _resetPattern;

    private int _incrementGrowPositionX;
    private int _indexSeqGrowPositionX;
    private int _sequenceIndexOneFakeNotes;
    private int _matIndexOneFakeNotes;
    private int[]? _indexSequenceTwoFakeNotes;
    private int _index1TwoFakeNotes;
    private int _index2TwoFakeNotes;
    private int _index3TwoFakeNotes;
    private int _indexStrictlyForward;
    private int _indexChessNotes;
    private int _index1ChessNotes;
    private int _index2ChessNotes;

    /// <summary>The generated records in event order.</summary>
    public IReadOnlyList<ICollectibleData> Collectibles => _collectibles;

    /// <summary>Index of the next record to spawn.</summary>
    public int CollectibleToSpawnIndex => _collectibleToSpawnIndex;

    protected override void Awake()
    {
        ManagersGame.Add(this);
        _spawnCollectiblesByTimingEvent.Add(SaveKeys.FenceEvent, SetFence);
        _spawnCollectiblesByTimingEvent.Add(SaveKeys.FenceRandomEvent, SetFenceRandom);
        _spawnCollectiblesByTimingEvent.Add(SaveKeys.GrowPositionXEvent, GrowPositionX);
        _spawnCollectiblesByTimingEvent.Add(SaveKeys.OneFakeNotesEvent, OneFakeNotes);
        _spawnCollectiblesByTimingEvent.Add(SaveKeys.TwoFakeNotesEvent, TwoFakeNotes);
        _spawnCollectiblesByTimingEvent.Add(SaveKeys.RandomAllRangeXEvent, RandomAllRangeX);
        _spawnCollectiblesByTimingEvent.Add(SaveKeys.StrictlyForwardEvent, StrictlyForward);
        _spawnCollectiblesByTimingEvent.Add(SaveKeys.MoveOnXAxisEvent, MoveOnXAxis);
        _spawnCollectiblesByTimingEvent.Add(SaveKeys.ChessNotesEvent, ChessNotes);
        ResetState();
    }

    protected override void Start()
    {
        _levelData = ManagersGame.Get<LevelDataManager>();
        _spawner = ManagersGame.Get<CollectiblesSpawner>();
    }

    /// <summary>Generates the records of the level in play, starting from the level's first colour.</summary>
    public void Init()
    {
        if (_levelData is null)
        {
            Log.Error("Collectibles not generated: there is no level data.");
            return;
        }
        if (_levelData.Events is null) Log.Error("Collectibles not generated: the level has no timing events.");
        Generate(_levelData.Events, _levelData.SamplesDuration, ColorsManager.FirstMaterialIndex);
    }

    /// <summary>
    /// Generates the records of <paramref name="events"/> in a song of <paramref name="samplesDuration"/> samples for
    /// a ball that starts in colour <paramref name="firstMaterialIndex"/>. Earlier records and pattern state are
    /// discarded first. No events (or none) give no records.
    /// </summary>
    public void Generate(IReadOnlyList<TimingEvent>? events, int samplesDuration, int firstMaterialIndex)
    {
        ResetState();
        if (events is null || events.Count == 0) return;
        if (samplesDuration <= 0)
        {
            Log.Error($"Collectibles not generated: the song is {samplesDuration} samples long.");
            return;
        }

        _collectibleMaterialIndex = _playerMaterialIndex = firstMaterialIndex;
        var currentPattern = "";
        var duration = (float)samplesDuration;
        for (var i = 0; i < events.Count; i++)
        {
            var timingEvent = events[i];
            var payload = timingEvent.GetTextValue() ?? "";
            _resetPattern = payload == currentPattern;
            string key;
            if (payload.Length == 0)
            {
                key = currentPattern;
            }
            else
            {
                key = payload;
                if (!IsOneOff(payload)) currentPattern = payload;
            }
            if (_spawnCollectiblesByTimingEvent.TryGetValue(key, out var pattern))
                _collectibles.Add(pattern((float)timingEvent.StartSample / duration));
        }
    }

    /// <summary>Spawns the first <paramref name="collectiblesToSpawn"/> records (all when there are fewer).</summary>
    public void SpawnCollectibles(int collectiblesToSpawn)
    {
        var count = Math.Min(collectiblesToSpawn, _collectibles.Count);
        for (var i = 0; i < count; i++) _collectibles[i].Spawn();
        _collectibleToSpawnIndex = Math.Max(0, count);
    }

    /// <summary>Spawns the next record in list order, if any is left.</summary>
    public void SpawnNextCollectible()
    {
        if (_collectibleToSpawnIndex >= _collectibles.Count) return;
        // Advance first: the spawned box may despawn (and ask for the next record) within its own spawn.
        var next = _collectibles[_collectibleToSpawnIndex];
        _collectibleToSpawnIndex++;
        next.Spawn();
    }

    /// <summary>A new balls box record.</summary>
    public BallsBoxData GetBallsBox(float pos, int[] materialIndexSequence, bool moveOnXAxis) =>
        new(pos, materialIndexSequence, moveOnXAxis, _spawner);

    /// <summary>Forgets the lanes the patterns hold, so the next pattern event chooses afresh.</summary>
    public void ResetPatternUtilData()
    {
        _indexSeqGrowPositionX = MiddleLane;
        _sequenceIndexOneFakeNotes = NotChosen;
        _matIndexOneFakeNotes = 0;
        _indexSequenceTwoFakeNotes = null;
        _indexStrictlyForward = NotChosen;
        _indexChessNotes = NotChosen;
    }

    // Payloads that place one item and leave the running pattern as it was.
    private static bool IsOneOff(string payload) =>
        payload is SaveKeys.FenceEvent or SaveKeys.FenceRandomEvent or SaveKeys.TrampolineEvent;

    private void ResetState()
    {
        _collectibles.Clear();
        _collectibleMaterialIndex = 0;
        _playerMaterialIndex = 0;
        _collectibleToSpawnIndex = 0;
        _resetPattern = false;
        _incrementGrowPositionX = 1;
        _indexSeqGrowPositionX = MiddleLane;
        _sequenceIndexOneFakeNotes = NotChosen;
        _matIndexOneFakeNotes = 0;
        _indexSequenceTwoFakeNotes = null;
        _index1TwoFakeNotes = 0;
        _index2TwoFakeNotes = 1;
        _index3TwoFakeNotes = 2;
        _indexStrictlyForward = NotChosen;
        _indexChessNotes = NotChosen;
        _index1ChessNotes = 0;
        _index2ChessNotes = 0;
    }

    private static int[] EmptyLanes() => [BallsBoxData.NoBall, BallsBoxData.NoBall, BallsBoxData.NoBall];

    private ICollectibleData OneBall(float pos, int lane)
    {
        var lanes = EmptyLanes();
        lanes[lane] = _collectibleMaterialIndex;
        return GetBallsBox(pos, lanes, false);
    }

    // A ball sweeping 1, 2, 1, 0, 1, … across the lanes.
    private ICollectibleData GrowPositionX(float pos)
    {
        var lane = _indexSeqGrowPositionX;
        _indexSeqGrowPositionX += _incrementGrowPositionX;
        if (_indexSeqGrowPositionX > LastLane)
        {
            _incrementGrowPositionX = -1;
            _indexSeqGrowPositionX = MiddleLane;
        }
        else if (_indexSeqGrowPositionX < FirstLane)
        {
            _incrementGrowPositionX = 1;
            _indexSeqGrowPositionX = MiddleLane;
        }
        return OneBall(pos, lane);
    }

    // Two balls of the player's colour and one fake; a repeated name moves the fake to another lane.
    private ICollectibleData OneFakeNotes(float pos)
    {
        if (_sequenceIndexOneFakeNotes < 0)
        {
            _sequenceIndexOneFakeNotes = GameRandom.Range(FirstLane, LowerLanes);
            _matIndexOneFakeNotes = ColorsManager.GetRandomMaterialIndex(_playerMaterialIndex);
        }
        else if (_resetPattern)
        {
            _sequenceIndexOneFakeNotes = ColorsManager.GetRandomMaterialIndex(_sequenceIndexOneFakeNotes);
        }
        int[] lanes = [_playerMaterialIndex, _playerMaterialIndex, _playerMaterialIndex];
        lanes[_sequenceIndexOneFakeNotes] = _matIndexOneFakeNotes;
        return GetBallsBox(pos, lanes, false);
    }

    // Three balls of three colours; a repeated name rotates the colours one step.
    private ICollectibleData TwoFakeNotes(float pos)
    {
        if (_indexSequenceTwoFakeNotes is null)
        {
            _index1TwoFakeNotes = GameRandom.Range(FirstLane, LowerLanes);
            _index2TwoFakeNotes = ColorsManager.GetRandomMaterialIndex(_index1TwoFakeNotes);
            _index3TwoFakeNotes = ColorsManager.GetRandomMaterialIndex(_index1TwoFakeNotes, _index2TwoFakeNotes);
        }
        else if (_resetPattern)
        {
            _index1TwoFakeNotes = (_index1TwoFakeNotes + 1) % ColorsManager.ColorCount;
            _index2TwoFakeNotes = (_index2TwoFakeNotes + 1) % ColorsManager.ColorCount;
            _index3TwoFakeNotes = (_index3TwoFakeNotes + 1) % ColorsManager.ColorCount;
        }
        _indexSequenceTwoFakeNotes = [_index1TwoFakeNotes, _index2TwoFakeNotes, _index3TwoFakeNotes];
        return GetBallsBox(pos, [.. _indexSequenceTwoFakeNotes], false);
    }

    private ICollectibleData RandomAllRangeX(float pos) => OneBall(pos, GameRandom.Range(FirstLane, LaneCount));

    // One lane held; a repeated name moves to one of the other two.
    private ICollectibleData StrictlyForward(float pos)
    {
        if (_indexStrictlyForward < 0) _indexStrictlyForward = GameRandom.Range(FirstLane, LaneCount);
        else if (_resetPattern) _indexStrictlyForward = ColorsManager.GetRandomMaterialIndex(_indexStrictlyForward);
        return OneBall(pos, _indexStrictlyForward);
    }

    private ICollectibleData MoveOnXAxis(float pos) =>
        GetBallsBox(pos, [BallsBoxData.NoBall, BallsBoxData.NoBall, _collectibleMaterialIndex], true);

    // Two lanes in turn; a repeated name moves to a new pair that starts in the lane not used so far.
    private ICollectibleData ChessNotes(float pos)
    {
        if (_indexChessNotes < 0)
        {
            _index1ChessNotes = GameRandom.Range(FirstLane, LaneCount);
            _index2ChessNotes = ColorsManager.GetRandomMaterialIndex(_index1ChessNotes);
        }
        else if (_resetPattern)
        {
            _index1ChessNotes = ColorsManager.GetRandomMaterialIndex(_index1ChessNotes, _index2ChessNotes);
            _index2ChessNotes = ColorsManager.GetRandomMaterialIndex(_index1ChessNotes);
        }
        var lane = _indexChessNotes == _index1ChessNotes ? _index2ChessNotes : _index1ChessNotes;
        _indexChessNotes = lane;
        return OneBall(pos, lane);
    }

    // A fence of a new colour; the ball and the single-ball patterns take that colour.
    private ICollectibleData SetFence(float pos)
    {
        var colour = ColorsManager.GetRandomMaterialIndex(_playerMaterialIndex);
        _collectibleMaterialIndex = _playerMaterialIndex = colour;
        ResetPatternUtilData();
        return new FenceBoxData(pos, colour, _spawner);
    }

    // A fence of a new colour after which the single balls are of a colour other than the ball's.
    private ICollectibleData SetFenceRandom(float pos)
    {
        var colour = ColorsManager.GetRandomMaterialIndex(_playerMaterialIndex);
        _playerMaterialIndex = colour;
        var fence = new FenceBoxData(pos, colour, _spawner);
        _collectibleMaterialIndex = ColorsManager.GetRandomMaterialIndex(_collectibleMaterialIndex, colour);
        ResetPatternUtilData();
        return fence;
    }
}
