namespace Vornik.Scripts.Utilities.Attributes;

/// <summary>
/// Marks a framework manager's static <c>Initialize</c> as a launch entry and names the managers whose
/// <c>Initialize</c> must have run before it. The order inside the list has no effect.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class InvokeOnAppLaunch : Attribute
{
    public InvokeOnAppLaunch(params Type[] dependencies) => Dependencies = dependencies ?? Array.Empty<Type>();

    /// <summary>Manager types that must be initialised first; never null.</summary>
    public IReadOnlyList<Type> Dependencies { get; }
}
