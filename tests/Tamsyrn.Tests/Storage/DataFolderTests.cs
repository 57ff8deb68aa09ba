/*
 * Checks how DataFolder.Resolve picks a folder from an explicit override and an environment
 * lookup, and how it refuses one it cannot create. The lookup is passed in as a delegate, so the
 * cases do not depend on the variables of the machine that runs them. Paths are built under a temp
 * folder, and xUnit makes a new instance for each case, so no case sees a folder left by another.
 */
using Tamsyrn.Storage;
using Xunit;

namespace Tamsyrn.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _root = new();

    public void Dispose() => _root.Dispose();

    [Theory]
    // override, XDG_DATA_HOME, HOME (relative to the temp root; "-" = unset) → expected folder
    [InlineData("given", "xdg", "home", "given")]
    [InlineData("given/deeper/still", "-", "-", "given/deeper/still")]
    [InlineData(null, "xdg", "home", "xdg/tamsyrn")]
    [InlineData(null, "-", "home", "home/.local/share/tamsyrn")]
    [InlineData(null, "", "home", "home/.local/share/tamsyrn")]
    [InlineData(null, "relative/xdg", "home", "home/.local/share/tamsyrn")]
    public void Folder_comes_from_the_override_then_xdg_data_home_then_home(string? overrideDir, string xdg, string home, string expected)
    {
        // The empty string and "relative/xdg" go in without the temp root, so Resolve gets values
        // that are not absolute paths and has to fall through to HOME.
        var environment = new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = xdg switch { "-" => null, "" => "", "relative/xdg" => xdg, _ => _root.File(xdg) },
            ["HOME"] = home == "-" ? null : _root.File(home),
        };

        string folder = DataFolder.Resolve(overrideDir is null ? null : _root.File(overrideDir), name => environment.GetValueOrDefault(name));

        Assert.Equal(_root.File(expected), folder);
        Assert.True(Directory.Exists(folder));
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
    }

    [Theory]
    [InlineData("a file")]
    [InlineData("a file/below it")]
    public void A_folder_that_cannot_be_created_is_refused_with_its_name(string name)
    {
        // This one file blocks both names: the first is the file itself, the second would need it
        // as a parent folder.
        File.WriteAllText(_root.File("a file"), "not a folder");
        string wanted = _root.File(name);

        var error = Assert.Throws<DataFolderUnavailableException>(() => DataFolder.Resolve(wanted, _ => null));

        Assert.Equal(wanted, error.Folder);
        Assert.Contains($"\"{wanted}\"", error.Message);
    }

    [Fact]
    public void Without_xdg_data_home_or_home_the_folder_is_refused()
    {
        var error = Assert.Throws<DataFolderUnavailableException>(() => DataFolder.Resolve(null, _ => null));
        Assert.Contains("--data-dir", error.Message);
    }
}
