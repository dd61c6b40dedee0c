using BenchmarkDotNet.Attributes;
using Engine;
using Nimbo.Text;
using Zandor;

namespace Benchmarks;

/// <summary>
/// Text lookups in the game's Japanese table: a name found in the index, a name that is not (which
/// falls back to the first text; release mode, so no warning line), and an enumeration member.
/// </summary>
[MemoryDiagnoser]
public class TextBenchmarks
{
    private enum Entry
    {
        Tagline = 0,
    }

    private GameHost host = null!;
    private string folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("zandor-bench-").FullName;
        host = new GameHost(new GameHostOptions { DataDirectory = folder, EchoLog = false });
        Nimbo.BasicConfig.OverrideDebugMode(false);
        GameTexts.UseLanguage("ja");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public string KnownName() => TextManager.Get(GameTexts.ConsentDeny);

    [Benchmark]
    public string UnknownName() => TextManager.Get("no.such.text");

    [Benchmark]
    public string EnumMember() => TextManager.Get(Entry.Tagline);
}
