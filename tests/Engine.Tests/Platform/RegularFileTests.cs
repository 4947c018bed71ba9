/*
 * Puts unreadable or unusual files at a path in a fresh temporary folder and checks how
 * RegularFile answers. ReadAllBytes and ReadAllText throw FileRefusedException, whose message is
 * the bare reason and whose FilePath is the path, while Problem returns that reason as a value, or
 * null for a readable file. Dispose removes the folder with whatever a test left in it.
 */
using System.Text;

namespace Engine.Tests.Platform;

/// <summary>Whole-file reads that refuse, without blocking or reading, whatever is not a regular file of a bounded size.</summary>
public sealed class RegularFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("regular-file-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData("fifo", "is a FIFO (a named pipe), not a regular file")]
    [InlineData("zero", "is a device, not a regular file")]
    [InlineData("loop", "is a loop of links")]
    [InlineData("folder", "is a folder, not a file")]
    [InlineData("huge", "is 3221225472 bytes, larger than the 1 MB it may hold")]
    [InlineData("missing", "does not exist")]
    public void What_is_no_regular_file_of_its_size_is_refused_at_once_in_one_plain_reason(string kind, string reason)
    {
        // On Windows each case ends here and passes without checking anything.
        if (OperatingSystem.IsWindows()) return;
        var path = Path.Combine(dir, "data.json");
        // For "missing" nothing is placed, so the path names no entry at all.
        if (kind != "missing") NonRegularFiles.Place(path, kind);
        FileRefusedException? refused = null;
        // A FIFO with no writer would block a plain open for ever; /dev/zero or 3 GB would take the memory.
        Assert.True(NonRegularFiles.Returns(() => refused = Assert.Throws<FileRefusedException>(() => RegularFile.ReadAllBytes(path, 1 << 20))));
        // The cap 1 << 20 is 1,048,576 bytes, which the "huge" message words as 1 MB; its
        // 3,221,225,472 bytes are 3 × 2^30.
        Assert.Equal(reason, refused!.Message);
        Assert.Equal(path, refused.FilePath);
        Assert.Equal(reason, RegularFile.Problem(path, 1 << 20));
    }

    [Fact]
    public void A_regular_file_reads_whole_up_to_the_cap_and_one_byte_over_is_refused()
    {
        var path = Path.Combine(dir, "a.txt");
        // The cast keeps the low eight bits, so 256 becomes 0 and the file holds 0..255 sixteen
        // times over.
        File.WriteAllBytes(path, Enumerable.Range(0, 4096).Select(i => (byte)i).ToArray());
        Assert.Equal(4096, RegularFile.ReadAllBytes(path, 4096).Length);
        Assert.Equal(Enumerable.Range(0, 4096).Select(i => (byte)i), RegularFile.ReadAllBytes(path, 4096));
        Assert.Null(RegularFile.Problem(path, 4096));
        // The cap is inclusive: 4096 passes above and 4095 fails here.
        Assert.Equal("is 4096 bytes, larger than the 4095 bytes it may hold", Assert.Throws<FileRefusedException>(() => RegularFile.ReadAllBytes(path, 4095)).Message);
        File.WriteAllBytes(path, []);
        Assert.Empty(RegularFile.ReadAllBytes(path, 4096));
    }

    /// <summary>
    /// Each case sets either text or reason and leaves the other null. Offsets count from the start
    /// of the file, so a leading byte order mark takes 0 to 2 and the 0xFF after 'a' is at 4. In
    /// the third case 0xC3 needs a continuation byte and 0x28 is none, so the lead byte's offset,
    /// 1, is reported.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'o', (byte)'k' }, "ok", null)]
    [InlineData(new byte[] { (byte)'{', 0xC3, 0xA9, (byte)'}' }, "{é}", null)]
    [InlineData(new byte[] { (byte)'{', 0xC3, 0x28, (byte)'}' }, null, "is not UTF-8 text (the byte at offset 1 is not part of a UTF-8 character)")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'a', 0xFF }, null, "is not UTF-8 text (the byte at offset 4 is not part of a UTF-8 character)")]
    public void Text_is_UTF_8_or_refused_as_not_UTF_8_never_read_as_replacement_characters(byte[] bytes, string? text, string? reason)
    {
        var path = Path.Combine(dir, "t.json");
        File.WriteAllBytes(path, bytes);
        if (text != null) Assert.Equal(text, RegularFile.ReadAllText(path, 100));
        else Assert.Equal(reason, Assert.Throws<FileRefusedException>(() => RegularFile.ReadAllText(path, 100)).Message);
    }
}
