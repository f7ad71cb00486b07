namespace SDKBundle;

/// <summary>
/// The integration report: whether every file the bundle expects is in the project. Written when the project is
/// built (see <see cref="SDKBundleFileManager"/>) and only read by the running game.
/// </summary>
public sealed class SDKBundleInfoHolder
{
    /// <summary>Resource path of the report asset.</summary>
    public const string ResourcePath = "BundleIntegration/SDKBundleInfoHolder";

    /// <summary>True when no expected file is missing.</summary>
    public bool isFullyIntegrate;

    /// <summary>Per cent of the expected files present.</summary>
    public float ratio;

    /// <summary>The expected paths that were not found, in witness-file order.</summary>
    public List<string> missing_files = new();
}
