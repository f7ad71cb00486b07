/*
 * Checks that SetTransparency on an image and on a text replaces the alpha and leaves red, green
 * and blue as they were.
 */
using Chordway.Engine;
using Chordway.Engine.Testing;
using Chordway.Engine.UI;
using Vornik.Scripts.Utilities;

namespace Chordway.Tests.Framework.UI;

public sealed class SetTransparencyTests : IDisposable
{
    private readonly EngineFixture _engine = new();
    private readonly Canvas _canvas = UIBuilder.CreateCanvas();

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(0f)]
    [InlineData(0.35f)]
    [InlineData(1f)]
    [InlineData(1.5f)] // written as given, like the colour's own alpha
    public void TheImageAndTheText_KeepTheirColour_AndTakeTheAlpha(float transparency)
    {
        // Starts at alpha 0.8, a value none of the cases use, so a call that did nothing would
        // fail in each of them.
        var image = UIBuilder.CreateImage(_canvas.Transform, "Panel", new Color(0.1f, 0.6f, 0.9f, 0.8f));
        var text = UIBuilder.CreateText(_canvas.Transform, "Label", "Hi", 30f, new Color(1f, 0.25f, 0.5f));
        // The outline gets an alpha of its own, 0.9, to show that fading the text leaves the
        // outline colour untouched.
        text.outlineColor = new Color(0.2f, 0.2f, 0.2f, 0.9f);

        image.SetTransparency(transparency);
        text.SetTransparency(transparency);

        Assert.Equal(new Color(0.1f, 0.6f, 0.9f, transparency), image.color);
        Assert.Equal(new Color(1f, 0.25f, 0.5f, transparency), text.color);
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 0.9f), text.outlineColor);
    }
}
