namespace Chordway.Tools.CatalogGenerator.Tests;

/// <summary>Small file contents shared by the tests.</summary>
internal static class Fixtures
{
    /// <summary>A data asset of the given type.</summary>
    public static string Typed(string typeName) => "{ \"$type\": \"" + typeName + "\", \"value\": 1 }";

    /// <summary>The order file the game ships with.</summary>
    public static string ShippedOrder() =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "catalog-order.json"));
}
