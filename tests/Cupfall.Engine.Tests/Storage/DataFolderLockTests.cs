/*
 * Checks that a data folder admits one lock holder at a time, and that a relative folder setting
 * resolves to a full path that exists.
 */
using Cupfall.Engine.Platform;

namespace Cupfall.Engine.Tests.Storage;

public sealed class DataFolderLockTests
{
    [Fact]
    public void Only_one_holder_at_a_time_and_released_on_dispose()
    {
        using var folder = new TempFolder();
        var dataDir = Path.Combine(folder.Path, "made-on-demand");

        using (var first = DataFolderLock.TryAcquire(dataDir))
        {
            Assert.NotNull(first);
            Assert.True(File.Exists(Path.Combine(dataDir, DataFolderLock.FileName)));
            // A second attempt gets null, not an exception, even within the same process.
            Assert.Null(DataFolderLock.TryAcquire(dataDir));
        }

        // The end of the block above disposed the first lock. This one is declared after the
        // temporary folder, so it is disposed before it.
        using var again = DataFolderLock.TryAcquire(dataDir);
        Assert.NotNull(again);
    }

    [Fact]
    public void Resolve_gives_a_full_created_path_and_falls_back_to_the_default()
    {
        using var folder = new TempFolder();
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, Path.Combine(folder.Path, "a", "b"));

        var resolved = DataFolder.Resolve(relative);

        Assert.Equal(Path.Combine(folder.Path, "a", "b"), resolved);
        Assert.True(Directory.Exists(resolved));
        Assert.EndsWith(Path.DirectorySeparatorChar + DataFolder.AppFolderName, DataFolder.Default(), StringComparison.Ordinal);
    }
}
