using System.Text.RegularExpressions;

namespace Twinlink.Tests.Assets;

public partial class CreditsTest
{
    private static readonly string credits = File.ReadAllText(AssetFiles.PathOf("CREDITS.md"));

    [Fact]
    public void EveryAssetFileIsCredited()
    {
        var files = Directory.GetFiles(AssetFiles.Root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(AssetFiles.Root, f).Replace('\\', '/'))
            .Where(f => f != "CREDITS.md" && !f.StartsWith("licenses/", StringComparison.Ordinal));

        // A file is credited when its path, or its name inside its folder's section, appears.
        var missing = files.Where(f => !credits.Contains(f, StringComparison.Ordinal)
            && !Section(Path.GetDirectoryName(f)!.Replace('\\', '/')).Contains($"`{Path.GetFileName(f)}`", StringComparison.Ordinal)).ToList();

        Assert.Empty(missing);
    }

    [Fact]
    public void EveryLicenceNamedIsShippedAndEveryShippedLicenceIsNamed()
    {
        var named = LicenceReference().Matches(credits).Select(m => m.Value).Distinct().ToList();
        var shipped = Directory.GetFiles(AssetFiles.PathOf("licenses")).Select(f => "licenses/" + Path.GetFileName(f)).ToList();

        Assert.NotEmpty(named);
        Assert.Equal(shipped.Order(StringComparer.Ordinal), named.Order(StringComparer.Ordinal));
    }

    /// <summary>The text from the heading that names <paramref name="folder"/> up to the next heading.</summary>
    private static string Section(string folder)
    {
        var heading = Regex.Match(credits, $@"^## .*`assets/{Regex.Escape(folder)}/`.*$", RegexOptions.Multiline);
        if (!heading.Success) return "";
        int end = credits.IndexOf("\n## ", heading.Index + heading.Length, StringComparison.Ordinal);
        return end < 0 ? credits[heading.Index..] : credits[heading.Index..end];
    }

    [GeneratedRegex(@"licenses/[A-Za-z0-9.\-]+\.txt")]
    private static partial Regex LicenceReference();
}
