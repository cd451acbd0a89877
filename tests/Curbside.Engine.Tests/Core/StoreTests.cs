/*
 * Writes values with one Store and reads them back with another on the same path, so that what is
 * checked comes from the file and not from memory. The damage tests overwrite that file behind the
 * store's back and open it again. They then compare the values carried over, the file set aside
 * and the log. The last two tests cover a store without a path and a whole host that keeps its
 * store and log in one folder.
 */
using System.Text;
using Curbside.Engine.Tests.Support;

namespace Curbside.Engine.Tests.Core;

/// <summary>The store on disk: values across reopening, and damaged files set aside.</summary>
public sealed class StoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly DebugLog _log = new(toStandardError: false);

    private string StorePath => _folder.File("store.txt");

    /// <summary>
    /// Stores opened here share one log, so a test can require that no open or write complained.
    /// Where a test uses new Store(StorePath) instead, nothing is logged here.
    /// </summary>
    private Store Open() => new(StorePath, _log);

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Values_SurviveReopening()
    {
        var store = Open();
        store.SetInt("level", 7);
        // The lowest int, whose digits without the sign do not fit in an int: a reader that parsed
        // the number first and negated it afterwards would fail.
        store.SetInt("coins", -2_147_483_648);
        store.SetInt("level", 8);
        store.SetString("language", "Português");
        // The file holds one entry per line with tabs between its fields, so tabs, line breaks and
        // backslashes in a key or value must be escaped to come back unchanged.
        store.SetString("odd key\twith\ttabs\nand\\lines", "value\twith\r\nbreaks\\");

        var reopened = Open();

        Assert.Equal(8, reopened.GetInt("level", 0));
        Assert.Equal(int.MinValue, reopened.GetInt("coins", 0));
        Assert.Equal("Português", reopened.GetString("language", ""));
        Assert.Equal("value\twith\r\nbreaks\\", reopened.GetString("odd key\twith\ttabs\nand\\lines", ""));
        Assert.True(reopened.HasKey("level"));
        Assert.False(reopened.HasKey("missing"));
        Assert.Equal(42, reopened.GetInt("missing", 42));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void KeyWrittenAsAnotherKind_HoldsOnlyTheLatest()
    {
        var store = Open();
        store.SetInt("x", 3);
        store.SetString("x", "three");

        var reopened = Open();

        Assert.Equal("three", reopened.GetString("x", ""));
        // The fallback comes back because the key now holds a string; the earlier 3 must not
        // linger beside it.
        Assert.Equal(-1, reopened.GetInt("x", -1));
    }

    [Fact]
    public void EachWrite_IsOnDiskWhenTheCallReturns()
    {
        var store = Open();
        for (var i = 1; i <= 20; i++)
        {
            store.SetInt("counter", i);
            // A second store reads the file while the first is still in use, so each value must be
            // complete on disk, not waiting for a later flush or a close.
            Assert.Equal(i, new Store(StorePath).GetInt("counter", 0));
        }
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
    }

    /// <summary>A damaged file, and the keys whose lines still read (level 3 and coins 1234 were written).</summary>
    public static TheoryData<string, string, string> DamagedFiles => new()
    {
        { "garbage", "\u0001\u0002not a store at all", "" },
        { "empty", "", "" },
        { "wrong header", "some-other-format 1\ni\tlevel\t3\n", "level=3" },
        { "truncated", "TRUNCATE", "coins=1234 level=3" },
        { "changed value", "FLIP", "coins=9234 level=3" },
        { "no end line", "curbside-store 1\ni\tlevel\t3\n", "level=3" },
        { "one bad value", "curbside-store 1\ni\tlevel\t3\ni\tsound\tloud\ni\tcoins\t1234\nend\t0\n", "coins=1234 level=3" },
        { "not UTF-8", "curbside-store 1\ni\tlevel\t3\ns\tname\t\u00ff\u00fe\n", "level=3 name=\ufffd\ufffd" },
    };

    /// <summary>
    /// Each row goes through the same steps: write a sound store, replace its bytes with damaged
    /// ones, open it, then check what was carried over and that the damaged bytes were kept.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFile_IsSetAside_AndEveryLineThatStillReadsIsCarriedOver(string what, string content, string carried)
    {
        var sound = Open();
        sound.SetInt("level", 3);
        sound.SetInt("coins", 1234);
        var good = File.ReadAllText(StorePath);
        // TRUNCATE and FLIP are not content but orders to alter the sound file just written. The
        // cut of 10 characters leaves both value lines readable. The flip turns 1234 into 9234, a
        // line that still reads, so only a check over the file as a whole can notice it, and 9234
        // is what gets carried over.
        byte[] damaged = content switch
        {
            "TRUNCATE" => Encoding.UTF8.GetBytes(good[..(good.Length - 10)]),
            "FLIP" => Encoding.UTF8.GetBytes(good.Replace("1234", "9234", StringComparison.Ordinal)),
            // Latin-1 bytes 0xFF 0xFE: not UTF-8 at all.
            _ when what == "not UTF-8" => Encoding.Latin1.GetBytes(content),
            _ => Encoding.UTF8.GetBytes(content),
        };
        File.WriteAllBytes(StorePath, damaged);

        var store = Open();

        Assert.Equal(carried, Values(store));
        var aside = Directory.GetFiles(_folder.Path, "store.txt.damaged-*");
        // The file set aside must equal the damaged one byte for byte, so nothing is lost by the
        // repair.
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(aside)));
        var line = _log.Lines[0];
        Assert.Contains(StorePath, line, StringComparison.Ordinal);
        Assert.Contains("damaged", line, StringComparison.Ordinal);
        Assert.Contains(Path.GetFileName(aside[0]), line, StringComparison.Ordinal);
        Assert.Null(store.SaveProblem);
        // What was carried over is on disk already, in a sound file; the game goes on from there.
        Assert.Equal(carried, Values(Open()));
        store.SetInt("level", 2);
        Assert.Equal(2, Open().GetInt("level", 0));
        // Still one file set aside after two more opens: the rewritten store is not taken for
        // damaged again.
        Assert.Single(Directory.GetFiles(_folder.Path, "store.txt.damaged-*"));
    }

    [Fact]
    public void DroppedLines_AreLogged_QuotingAtMost80Characters()
    {
        var huge = new string('x', 100_000);
        File.WriteAllText(StorePath, $"curbside-store 1\ni\tlevelPassed\t7\ni\tsound\t{huge}\nrubbish\nend\tffff\n");

        var store = Open();

        Assert.Equal(7, store.GetInt("levelPassed", 0));
        Assert.False(store.HasKey("sound"));
        var dropped = _log.Lines.Where(l => l.Contains("dropped", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, dropped.Count);
        Assert.Contains("line 3 dropped", dropped[0], StringComparison.Ordinal);
        Assert.Contains("line 4 dropped: \"rubbish\"", dropped[1], StringComparison.Ordinal);
        // The limit is for the whole log line, path and wording included. It is far below the
        // 100,000 characters of the bad value, so quoting that in full would fail.
        Assert.All(_log.Lines, l => Assert.True(l.Length < 400, l));
    }

    [Fact]
    public void DamagedStores_InQuickSuccession_EachGetTheirOwnName()
    {
        // Six damaged files can follow each other within one tick of a coarse clock, so a name
        // built from such a time alone would repeat and one file could replace another.
        for (var i = 0; i < 6; i++)
        {
            File.WriteAllText(StorePath, $"damaged {i}");
            Open();
        }

        var aside = Directory.GetFiles(_folder.Path, "store.txt.damaged-*");
        Assert.Equal(6, aside.Length);
        // Contents are sorted before comparing because the folder listing has no promised order;
        // with single digits, ordinal order is also numeric order.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => $"damaged {i}"), aside.Select(File.ReadAllText).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Lists all values as key=value, sorted by ordinal order and parted by spaces, such as
    /// "coins=1234 level=3". An empty store gives an empty string, which is what rows with nothing
    /// to carry over expect.
    /// </summary>
    private static string Values(Store store) =>
        string.Join(' ', store.Ints.Select(p => $"{p.Key}={p.Value}").Concat(store.Strings.Select(p => $"{p.Key}={p.Value}")).Order(StringComparer.Ordinal));

    [Fact]
    public void StoreWithoutAPath_KeepsValuesInMemoryOnly()
    {
        var store = new Store(null);
        store.SetInt("a", 1);
        Assert.Equal(1, store.GetInt("a", 0));
        Assert.Empty(Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public void HostWithADataFolder_KeepsStoreAndLogThere_OneLinePerMessage()
    {
        // The first host must be disposed before the second opens the same folder, as a finished
        // run would be before the next.
        using (var host = TestHost.Create(_folder.Path))
        {
            host.Store.SetInt("level", 4);
            host.Log.Write("first\nsecond");
            host.Log.Write("third");
        }

        using var again = TestHost.Create(_folder.Path);
        Assert.Equal(4, again.Store.GetInt("level", 0));
        var lines = File.ReadAllLines(Path.Combine(_folder.Path, "curbside.log"));
        // Two messages give two lines: the break inside the first became a space, and opening the
        // second host neither emptied the log nor added to it. EndsWith leaves room for whatever
        // precedes the message.
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("first second", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("third", lines[1], StringComparison.Ordinal);
    }
}
