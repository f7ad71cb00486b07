using Chordway.Engine;

namespace SDKBundle.StandIn;

/// <summary>
/// Steps the stand-in ad network with the frame loop: the open ad advances on real time during the frame, and the
/// network's queued event messages go out after every late update, between one frame and the next.
/// </summary>
internal sealed class AdNetworkFrameSystem : IFrameSystem
{
    /// <summary>Last of all systems, so messages are delivered after the frame's own work.</summary>
    public int Order => int.MaxValue;

    public void Update() => LocalAdNetwork.Tick(Time.UnscaledDeltaTime);

    public void LateUpdate() => LocalAdNetwork.DeliverMessages();

    /// <summary>Adds the system to the current world unless it is there already.</summary>
    public static void EnsureRunning()
    {
        var world = World.Current;
        if (world.GetSystem<AdNetworkFrameSystem>() is null) world.AddSystem(new AdNetworkFrameSystem());
    }
}
