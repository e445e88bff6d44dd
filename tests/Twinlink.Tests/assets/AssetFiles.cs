namespace Twinlink.Tests.Assets;

/// <summary>Finds the repository's assets folder from the test binaries.</summary>
static class AssetFiles
{
    private static readonly Lazy<string> root = new(() => Twinlink.Engine.HeadlessHost.FindRepositoryAssets()
        ?? throw new DirectoryNotFoundException("assets/ not found above " + AppContext.BaseDirectory));

    public static string Root => root.Value;

    public static string PathOf(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));
}
