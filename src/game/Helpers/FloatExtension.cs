namespace Scripts.Game.Helpers;

/// <summary>Small float helpers shared by the game's controllers.</summary>
public static class FloatExtension
{
    /// <summary>Where <paramref name="fl"/> lies between <paramref name="min"/> and <paramref name="max"/>, as a fraction (not clamped).</summary>
    public static float NormalizedFloat(this float fl, float min, float max) => (fl - min) / (max - min);
}
