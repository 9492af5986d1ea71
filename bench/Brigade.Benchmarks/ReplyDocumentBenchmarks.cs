using System.Text;
using BenchmarkDotNet.Attributes;
using Brigade.Wire.Json;
using GameModel;

namespace Brigade.Benchmarks;

/// <summary>
/// A reply document read into its record two ways: decoded to a string first and then parsed (as the
/// channel did for every reply), and parsed from the reply's UTF-8 bytes as they came. The documents are a
/// new player's "hello" and the rules as the embedded server sends them, and a battle of 120 actions.
/// </summary>
[MemoryDiagnoser]
public class ReplyDocumentBenchmarks
{
    [Params("hello", "rules", "battle")]
    public string Document = "";

    byte[] _bytes = [];

    [GlobalSetup]
    public void Setup()
    {
        string text;
        if (Document == "battle")
        {
            text = WireJson.ToJson(BattlePlaybackBenchmarks.LongExchange(120));
        }
        else
        {
            using var game = new InProcessGame();
            game.Settle(600);
            var model = GameManager.Instance.model;
            text = Document == "hello" ? WireJson.ToJson(model.user) : WireJson.ToJson(model.rules);
        }
        _bytes = Encoding.UTF8.GetBytes(text);
        Console.WriteLine($"// {Document}: {_bytes.Length} bytes");
    }

    [Benchmark(Baseline = true, Description = "decode to a string, then parse")]
    public object? FromString() => Parse(Encoding.UTF8.GetString(_bytes));

    [Benchmark(Description = "parse the reply's bytes")]
    public object? FromBytes() => Parse(_bytes);

    object? Parse(string text) => Document switch
    {
        "hello" => WireJson.ParseOrNull<User>(text),
        "rules" => WireJson.ParseOrNull<Rules>(text),
        _ => WireJson.ParseOrNull<Battle>(text),
    };

    object? Parse(ReadOnlySpan<byte> bytes) => Document switch
    {
        "hello" => WireJson.ParseOrNull<User>(bytes),
        "rules" => WireJson.ParseOrNull<Rules>(bytes),
        _ => WireJson.ParseOrNull<Battle>(bytes),
    };
}
