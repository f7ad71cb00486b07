/*
 * Checks the path a kept notice takes to the player: pending notices are joined into one banner,
 * handed out a single time, and the banner is destroyed through its one button.
 */
using Chordway.Engine;
using Chordway.Engine.Testing;
using Chordway.Engine.UI;
using Scripts.Game.Boot;
using Scripts.UI;

namespace Chordway.Tests.Data;

public sealed class NoticeBannerTests : EngineFixture
{
    [Fact]
    public void Session_notices_are_shown_once_on_the_menu_and_closed_by_the_player()
    {
        // The notice list is static and outlives a test, so leftovers are drained first; the null
        // below then shows that an empty list builds no banner.
        PlayerNotices.TakeAll();
        Assert.Null(NoticeBanner.ShowPending());

        PlayerNotices.Keep("Save database 'save.db' was unreadable; it was renamed to 'save.db.corrupt-1'.");
        PlayerNotices.Keep("Another Chordway is running on this data folder.");
        var banner = NoticeBanner.ShowPending();
        Frames(1);

        Assert.NotNull(banner);
        var message = banner!.GetComponentsInChildren<Text>().Single(t => t.GameObject.Name == "Message").text;
        Assert.Contains("renamed to 'save.db.corrupt-1'", message);
        Assert.Contains("Another Chordway is running", message);
        // Handed out once: the next menu of the session shows nothing.
        Assert.Null(NoticeBanner.ShowPending());

        banner.GetComponentsInChildren<Button>().Single().OnClick.Invoke();
        Frames(1);
        Assert.True(banner.IsDestroyed);
    }
}
