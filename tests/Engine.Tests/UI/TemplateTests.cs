/*
 * Checks that a UI template written as JSON can be loaded, copied under a canvas, laid out and
 * clicked. The constructor writes EntryTemplate to a temporary file with a fresh GUID in its name,
 * the test loads that file through AssetSerializer, and Dispose deletes it. The assertions look at
 * the instantiated copy; the loaded template only serves as its source.
 */
using System.Numerics;
using Chordway.Engine.UI;

namespace Chordway.Engine.Tests.UI;

public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// The button's targetGraphic names the object "Play" instead of nesting a component, so the
    /// reference has to end up at the Image on the same copied object.
    /// </summary>
    private const string EntryTemplate = """
        {
          "$type": "Chordway.Engine.GameObject",
          "name": "Entry",
          "components": [
            { "$type": "Chordway.Engine.UI.UIRect", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "sizeDelta": [600, 200] },
            { "$type": "Chordway.Engine.UI.Image", "color": "#251B57", "cornerRadius": 34, "gradient": true, "gradientColor": "#1A1340" }
          ],
          "children": [
            {
              "name": "Name",
              "components": [
                { "$type": "Chordway.Engine.UI.UIRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                { "$type": "Chordway.Engine.UI.Text", "text": "Song", "fontSize": 46, "horizontalAlignment": "Left", "bold": true }
              ]
            },
            {
              "name": "Play",
              "components": [
                { "$type": "Chordway.Engine.UI.UIRect", "anchorMin": [1, 0.5], "anchorMax": [1, 0.5], "pivot": [1, 0.5], "sizeDelta": [190, 92] },
                { "$type": "Chordway.Engine.UI.Image", "color": "#FF2FD0", "cornerRadius": 46 },
                { "$type": "Chordway.Engine.UI.Button", "targetGraphic": "#Play", "pressedScale": 0.9 }
              ]
            }
          ]
        }
        """;

    private readonly string _file = Path.Combine(Path.GetTempPath(), $"chordway-entry-{Guid.NewGuid():N}.json");

    public TemplateTests() => File.WriteAllText(_file, EntryTemplate);

    public void Dispose() => File.Delete(_file);

    [Fact]
    public void A_ui_template_from_data_lays_out_and_clicks_once_copied_under_a_canvas()
    {
        // The window has the canvas's reference size of 1080×1920, so canvas units and window
        // pixels match one to one.
        using var ui = new UIFixture(1080, 1920);
        var template = (GameObject)AssetSerializer.LoadFile(_file, "Entry", typeof(GameObject));
        int[] clicks = [0];

        var entry = EngineObject.Instantiate(template, ui.Canvas.Transform);
        var play = entry.Transform.Find("Play")!.GetComponent<Button>()!;
        play.OnClick.AddListener(() => clicks[0]++);
        var label = entry.Transform.Find("Name")!.GetComponent<Text>()!;

        Assert.Equal(HorizontalAlignment.Left, label.horizontalAlignment);
        Assert.True(label.bold);
        Assert.Equal(0.9f, play.pressedScale);
        Assert.Same(play.GetComponent<Image>(), play.targetGraphic);
        Assert.Equal(Color.FromHex("#1A1340"), entry.GetComponent<Image>()!.gradientColor);
        // Right-centre anchor and pivot in the 600×200 card give x = 600 − 190 = 410 and y = 100 −
        // 92 / 2 = 54.
        LayoutTests.AssertRect(new Rect(410, 54, 190, 92), play.GetComponent<UIRect>()!.GetWindowRect());

        ui.Driver.ClickOn(play.GameObject);
        Assert.Equal(1, clicks[0]);
        ui.Driver.ClickAt(new Vector2(50, 50)); // on the card, not the button
        Assert.Equal(1, clicks[0]);
    }
}
