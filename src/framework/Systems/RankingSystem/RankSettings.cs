using Chordway.Engine;

namespace Vornik.Scripts.Systems.RankingSystem;

/// <summary>One rank of the ladder: a settings asset in the resource folder "Ranking System".</summary>
public sealed class RankSettings
{
    [SerializeField] private string rankName = "";
    [SerializeField] private Texture? rankSprite;
    [DesignerRange(0, int.MaxValue)]
    [SerializeField] private int targetPoints;

    /// <summary>Display name.</summary>
    public string RankName
    {
        get => rankName;
        set => rankName = value;
    }

    /// <summary>Display picture; none when the asset names none.</summary>
    public Texture? RankSprite
    {
        get => rankSprite;
        set => rankSprite = value;
    }

    /// <summary>Cumulative rank points at which this rank is left for the next; ascending along the ladder.</summary>
    public int TargetPoints
    {
        get => targetPoints;
        set => targetPoints = value;
    }

    public override string ToString() => $"{rankName} ({targetPoints})";
}
