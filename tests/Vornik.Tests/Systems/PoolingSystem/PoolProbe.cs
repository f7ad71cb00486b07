using Chordway.Engine;
using Vornik.Scripts.Systems.PoolingSystem;

namespace Chordway.Tests.Framework.Systems.PoolingSystem;

/// <summary>A poolable behaviour that counts its creation callbacks.</summary>
public sealed class PoolProbe : Behaviour, IPoolable
{
    public Component? OriginalTemplate { get; set; }

    public int AwakeCount { get; private set; }

    protected override void Awake() => AwakeCount++;
}

/// <summary>A behaviour that is not poolable, for configuration errors.</summary>
public sealed class PlainBehaviour : Behaviour
{
}
