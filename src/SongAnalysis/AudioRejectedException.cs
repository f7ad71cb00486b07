namespace Chordway.SongAnalysis;

/// <summary>An audio file that cannot become a song; the message is one line naming what is wrong with it.</summary>
public sealed class AudioRejectedException(string message) : Exception(message);
