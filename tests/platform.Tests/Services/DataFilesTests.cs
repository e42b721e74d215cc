/*
 * Checks that DataFiles keeps to its root folder, replaces files in one step and cleans up its
 * temporaries. The root is a subfolder of a temporary folder that does not exist at first, so
 * tests can place files beside it and see when it is made. Most checks end by listing a folder,
 * because a leftover file shows there and not in a return value.
 */
namespace Tilefall.Platform.Tests;

public sealed class DataFilesTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly DataFiles _files;

    public DataFilesTests() => _files = new DataFiles(_dir.File("data"));

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Join_appends_plain_names_under_the_root()
    {
        Assert.Equal(Path.Combine(_files.Root, "song_12"), _files.Join("song_12"));
        Assert.Equal(Path.Combine(_files.Root, "cache", ".song_2"), _files.Join("cache", ".song_2"));
    }

    [Theory]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("../song_2")]
    [InlineData("/etc/passwd")]
    [InlineData("C:")]
    [InlineData("C:\\Windows")]
    [InlineData("song:stream")]
    [InlineData("song\0")]
    [InlineData(" song")]
    public void Join_refuses_a_part_that_is_not_one_plain_name(string part)
    {
        // The bad part is tried first and then behind a good one, so a check of the first part
        // alone would not pass.
        Assert.Throws<ArgumentException>(() => _files.Join(part));
        Assert.Throws<ArgumentException>(() => _files.Join("ok", part));
    }

    [Fact]
    public void File_operations_refuse_paths_outside_the_root()
    {
        // This file exists next to the root, so the exceptions below come from where the path
        // points and not from a missing file.
        var outside = _dir.File("elsewhere");
        File.WriteAllText(outside, "x");
        Assert.Throws<ArgumentException>(() => _files.Exists(outside));
        // Begins with the root's text but resolves to its sibling, so the path has to be
        // normalised before it is compared.
        Assert.Throws<ArgumentException>(() => _files.ReadAllBytes(Path.Combine(_files.Root, "..", "elsewhere")));
        // Has the root as a plain string prefix without lying inside it; a prefix test that
        // ignores the separator would let it through.
        Assert.Throws<ArgumentException>(() => _files.WriteAllBytesAtomic(_files.Root + "-sibling", [1]));
        Assert.Throws<ArgumentException>(() => _files.WriteAllBytesAtomic(_files.Root, [1]));
    }

    [Fact]
    public void The_root_is_made_on_first_write_and_an_atomic_write_replaces_without_leftovers()
    {
        Assert.False(Directory.Exists(_files.Root));
        var song = _files.Join("song_3");
        Assert.False(_files.Exists(song));

        _files.WriteAllBytesAtomic(song, [1, 2, 3]);
        // The second content is shorter, so a byte left over from the first would show in the read
        // below.
        _files.WriteAllBytesAtomic(song, [9, 8]);

        Assert.True(_files.Exists(song));
        Assert.Equal(new byte[] { 9, 8 }, _files.ReadAllBytes(song));
        Assert.Equal(new[] { "song_3" }, Directory.GetFileSystemEntries(_files.Root).Select(Path.GetFileName));
    }

    [Fact]
    public void A_write_that_cannot_replace_its_target_leaves_no_temporary_file()
    {
        var target = _files.Join("song_4");
        // A folder standing at the target makes the replacement fail. Creating it also creates the
        // root, which can then be listed.
        Directory.CreateDirectory(target);

        Assert.ThrowsAny<IOException>(() => _files.WriteAllBytesAtomic(target, [1, 2, 3]));

        Assert.Equal(new[] { "song_4" }, Directory.GetFileSystemEntries(_files.Root).Select(Path.GetFileName));
        Assert.True(Directory.Exists(target));
    }

    [Fact]
    public void Temporaries_a_crash_left_are_removed_but_one_still_being_written_and_other_files_are_not()
    {
        var files = new DataFiles(_dir.Path);
        var guid = Guid.NewGuid().ToString("N");
        // The first two names have the full shape of a leading dot, a name, 32 hex digits and
        // .tmp. The others each miss some part of it and must stay.
        foreach (var name in new[] { $".song_5.{guid}.tmp", $".song_12.{Guid.NewGuid():N}.tmp", "song_5", "progress.db", ".song_5.tmp", $"song_5.{guid}.tmp", ".notes.txt" })
            File.WriteAllBytes(_dir.File(name), new byte[10]);
        var writing = $".song_7.{Guid.NewGuid():N}.tmp";
        // Holding the file open without sharing stands for a write in progress; its name has the
        // full shape, so the open handle is what protects it.
        using (new FileStream(_dir.File(writing), FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            var removed = files.RemoveStaleTemporaries();
            // The cut after the second dot drops the random part: ".song_12.<guid>.tmp" becomes
            // ".song_12.". In ordinal order "1" sorts before "5".
            Assert.Equal(new[] { $".song_12.", $".song_5." }, removed.Select(n => n[..(n.IndexOf('.', 1) + 1)]).Order(StringComparer.Ordinal));
        }
        Assert.Equal(new[] { ".notes.txt", ".song_5.tmp", writing, "progress.db", "song_5", $"song_5.{guid}.tmp" }.Order(StringComparer.Ordinal), _dir.Names());
        Assert.Empty(new DataFiles(_dir.File("not-made-yet")).RemoveStaleTemporaries());
    }
}
