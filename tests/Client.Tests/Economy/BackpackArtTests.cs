using Brigade.Engine.Raylib.Art;

namespace Brigade.Client.Tests.Economy;

/// <summary>The backpacks' pictures stay inside their rectangles: a lid or glow that runs past the edge is drawn cut off.</summary>
public sealed class BackpackArtTests
{
    const int Size = 256;

    public static TheoryData<string> Pictures() =>
        [.. new[] { "small", "middle", "big" }.SelectMany(s => new[] { $"backpack_{s}.svg", $"backpack_{s}_open.svg" })];

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Nothing_of_the_backpack_touches_the_edge_of_its_picture(string name)
    {
        var pixels = SvgRasterizer.Rasterize(Path.Combine(AppContext.BaseDirectory, "assets", "art", "economy", name), Size, Size);
        Assert.NotNull(pixels);
        // The outermost band of pixels: a faded glow may reach it, nothing drawn solid may.
        const int band = 3;
        var solid = new List<(int X, int Y)>();
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                bool edge = x < band || y < band || x >= Size - band || y >= Size - band;
                if (edge && pixels[(y * Size + x) * 4 + 3] > 40)
                    solid.Add((x, y));
            }
        }
        Assert.True(solid.Count == 0, $"{name}: {solid.Count} solid pixels on the edge, the first at {solid.FirstOrDefault()}");
        // And it is a picture at all: its middle is drawn.
        Assert.True(pixels[(Size / 2 * Size + Size / 2) * 4 + 3] > 200, $"{name}: nothing drawn in the middle");
    }
}
