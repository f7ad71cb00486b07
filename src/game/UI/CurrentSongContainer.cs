using Chordway.Engine;
using Chordway.Engine.UI;
using Scripts.UI.Art;

namespace Scripts.UI;

/// <summary>The song being played, shown in the HUD: its picture and name.</summary>
public sealed class CurrentSongContainer : Behaviour
{
    public Text? songName;
    public Image? songSprite;

    /// <summary>Shows the current level's song (nothing changes when no song was picked).</summary>
    public void SetCurrentSongData()
    {
        if (LevelDataLoader.CurrentLevelData is not { } level) return;
        if (songName is not null) songName.text = level.songName;
        if (songSprite is not null) songSprite.texture = level.songImage ?? UIArt.PlaceholderSongPicture(level.songName);
    }
}
