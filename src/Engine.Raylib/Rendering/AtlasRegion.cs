using Raylib_cs;

namespace Brigade.Engine.Raylib.Rendering;

/// <summary>Where a rasterized picture sits: its texture, the pixel rectangle in it, and the scale it was made at.</summary>
public readonly record struct AtlasRegion(Texture2D Texture, Rectangle Source, float Scale);
