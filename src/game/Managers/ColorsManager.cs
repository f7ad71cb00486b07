using Chordway.Engine;
using Scripts.Game.Helpers;
using Scripts.Interfaces;

namespace Scripts.Game.Managers;

/// <summary>
/// The game's three colours. A colour index 0…2 selects entry i of every per-colour list, so one index means the
/// same colour on the ball, the collectibles, the trail, the effects and the road. The level's starting colour is
/// drawn anew each time the game scene is created.
/// </summary>
/// <remarks>This part holds the colour data and the index helpers; the reactions to the game live beside it.</remarks>
public sealed partial class ColorsManager : Behaviour, IManager
{
    /// <summary>Number of colours in the game; every per-colour list holds at least this many entries.</summary>
    public const int ColorCount = 3;

    /// <summary>The road's resting glow.</summary>
    public const float InitialRoadIntensity = 0.9f;

    // Indices left after taking one out of 0, 1, 2.
    private const int RemainingAfterOneExcluded = ColorCount - 1;

    /// <summary>Material per colour index for balls (the collectible balls and the player's ball).</summary>
    public List<Material> ballsMaterials = new();

    /// <summary>Material per colour index for fences.</summary>
    public List<Material> fenceMaterials = new();

    /// <summary>Trail colour per colour index.</summary>
    public List<Color> trailColors = new();

    /// <summary>Collect-effect start colour per colour index.</summary>
    public List<Color> particleColors = new();

    /// <summary>Road and finish-line colour per colour index (components may exceed 1).</summary>
    public List<Color> roadColors = new();

    /// <summary>The colour the current level starts with; drawn when the manager is created.</summary>
    public static int FirstMaterialIndex { get; private set; }

    private float _initialRoadIntensity;

    protected override void Awake()
    {
        ManagersGame.Add(this);
        FirstMaterialIndex = GetRandomMaterialIndex();
        _initialRoadIntensity = InitialRoadIntensity;
        AwakeReactions();
    }

    /// <summary>Creation steps of the game reactions, run after the starting colour is drawn.</summary>
    partial void AwakeReactions();

    /// <summary>A uniformly random colour index 0…2.</summary>
    public static int GetRandomMaterialIndex() => GameRandom.Range(0, ColorCount);

    /// <summary>
    /// One of 0, 1, 2 other than <paramref name="exclude"/>, uniformly: from the list 0, 1, 2 the first element equal
    /// to <paramref name="exclude"/> is removed and an element at position 0 or 1 is drawn. For a value outside 0…2
    /// the result is 0 or 1, never 2.
    /// </summary>
    public static int GetRandomMaterialIndex(int exclude)
    {
        var position = GameRandom.Range(0, RemainingAfterOneExcluded);
        // Removing "exclude" shifts every later element one place forward.
        var isRemoved = exclude is >= 0 and < ColorCount;
        return isRemoved && position >= exclude ? position + 1 : position;
    }

    /// <summary>
    /// The first of 0, 1, 2 left after removing <paramref name="exclude1"/> and then <paramref name="exclude2"/>
    /// (each once, if present). Not random: the third value for two different ones, the smaller other value for
    /// equal ones.
    /// </summary>
    public static int GetRandomMaterialIndex(int exclude1, int exclude2)
    {
        for (var index = 0; index < ColorCount; index++)
            if (index != exclude1 && index != exclude2) return index;
        // Two removals from three values always leave one.
        throw new InvalidOperationException("unreachable: two exclusions cannot empty three colours");
    }

    /// <summary>The road's resting glow as set when the manager was created.</summary>
    public float RestingRoadIntensity => _initialRoadIntensity;
}
