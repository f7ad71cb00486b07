using Chordway.Engine;

namespace Scripts.UI;

/// <summary>
/// The panel shown when a run is lost. It offers a continue only on the first loss since level flow last reset
/// <see cref="Count"/> (on restart and on going home), so a continue is offered once per attempt.
/// </summary>
public sealed class LostUIPanel : Behaviour
{
    public GameObject? continueButton;

    /// <summary>How many times the lost panel was shown since level flow last reset it.</summary>
    public static int Count { get; set; }

    protected override void OnEnable()
    {
        if (!EngineObject.IsNullOrDestroyed(continueButton)) continueButton!.SetActive(Count == 0);
        Count++;
    }

    internal static void ResetForTests() => Count = 0;
}

/// <summary>Marks the panel shown when a level is won.</summary>
public sealed class WonUIPanel : Behaviour;
