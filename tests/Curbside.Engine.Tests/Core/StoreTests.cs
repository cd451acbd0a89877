using Curbside.Engine.Tests.Support;

namespace Curbside.Engine.Tests.Core;

/// <summary>The store on disk: values across reopening, and damaged files set aside.</summary>
public sealed class StoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly DebugLog _log = new(toStandardError: false);

    private string StorePath => _folder.File("store.txt");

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
        store.SetInt("coins", -2_147_483_648);
        store.SetInt("level", 8);
        store.SetString("language", "Português");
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
        Assert.Equal(-1, reopened.GetInt("x", -1));
    }

    [Fact]
    public void EachWrite_IsOnDiskWhenTheCallReturns()
    {
        var store = Open();
        for (var i = 1; i <= 20; i++)
        {
            store.SetInt("counter", i);
            Assert.Equal(i, new Store(StorePath).GetInt("counter", 0));
        }
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "garbage", "\u0001\u0002not a store at all" },
        { "empty", "" },
        { "wrong header", "some-other-format 1\ni\tlevel\t3\n" },
        { "truncated", "TRUNCATE" },
        { "changed value", "FLIP" },
        { "no end line", "curbside-store 1\ni\tlevel\t3\n" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFile_IsSetAside_WithALogLineNamingIt_AndTheGameGoesOnFromDefaults(string what, string content)
    {
        var sound = Open();
        sound.SetInt("level", 3);
        sound.SetInt("coins", 1234);
        var good = File.ReadAllText(StorePath);
        var damaged = content switch
        {
            "TRUNCATE" => good[..(good.Length - 10)],
            "FLIP" => good.Replace("1234", "9234", StringComparison.Ordinal),
            _ => content,
        };
        File.WriteAllText(StorePath, damaged);

        var store = Open();

        Assert.False(store.HasKey("level"), what);
        Assert.Equal(1, store.GetInt("level", 1));
        var aside = Directory.GetFiles(_folder.Path, "store.txt.damaged-*");
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(aside)));
        var line = Assert.Single(_log.Lines);
        Assert.Contains(StorePath, line, StringComparison.Ordinal);
        Assert.Contains("damaged", line, StringComparison.Ordinal);
        Assert.Contains(Path.GetFileName(aside[0]), line, StringComparison.Ordinal);

        // The game goes on: new values are kept in a fresh, sound file.
        store.SetInt("level", 2);
        Assert.Equal(2, Open().GetInt("level", 0));
        Assert.Single(_log.Lines);
    }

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
        using (var host = TestHost.Create(_folder.Path))
        {
            host.Store.SetInt("level", 4);
            host.Log.Write("first\nsecond");
            host.Log.Write("third");
        }

        using var again = TestHost.Create(_folder.Path);
        Assert.Equal(4, again.Store.GetInt("level", 0));
        var lines = File.ReadAllLines(Path.Combine(_folder.Path, "curbside.log"));
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("first second", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("third", lines[1], StringComparison.Ordinal);
    }
}
