namespace Vornik.Scripts.Systems;

/// <summary>One framework manager in the launch table: its type, its initialiser and what it depends on.</summary>
public sealed record LaunchEntry(Type ManagerType, Action Initialize, IReadOnlyList<Type> Dependencies)
{
    /// <summary>The manager's short type name, as messages use it.</summary>
    public string Name => ManagerType.Name;
}
