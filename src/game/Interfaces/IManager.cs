namespace Scripts.Interfaces;

/// <summary>Marker of the game-scene managers and controllers that register in <c>ManagersGame</c>.</summary>
public interface IManager;
