/*
 * Loads the social settings from the fixture's starting resources and checks that they exist and
 * carry a leaderboard name that is more than white space.
 */
using Chordway.Engine;
using Vornik.Scripts.Systems.SocialSystem;
using Vornik.Scripts.Utilities.VornikConstantValues;

namespace Chordway.Tests.Framework.Systems.SocialSystem;

public sealed class SocialSettingsTests : IDisposable
{
    private readonly ServicesFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void TheShippedSettings_NameALeaderboard()
    {
        var settings = Resources.Load<SocialSettings>(VornikResourcesPaths.SocialSettings);

        Assert.NotNull(settings);
        Assert.False(string.IsNullOrWhiteSpace(settings.LeaderboardName));
    }
}
