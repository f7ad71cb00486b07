namespace Chordway.Engine;

/// <summary>
/// A flat picture with a tint. It holds the data that 2D drawing and colour effects read and write; it draws nothing
/// itself.
/// </summary>
public sealed class SpriteRenderer : Behaviour
{
    /// <summary>Tint multiplied with the picture; its alpha is the picture's opacity.</summary>
    public Color color = Color.White;

    /// <summary>The picture shown, or none.</summary>
    public Texture? sprite;
}
