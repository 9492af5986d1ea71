/*
 * Draws one frame at a time from sprite and text commands. BeginFrame stores the world-to-screen
 * matrix that Place and PushScissor read, so it has to run before any drawing or clipping, and
 * EndFrame closes a clip left open. DrawSprite and DrawText both go through Place, which reduces a
 * transform to a corner, a size and an angle; Offset then steps from that corner along the rotated
 * axes. A sprite's picture comes from the atlas, and the image type decides between a nine-slice,
 * a radial fan and a textured rectangle, with a plain quad when there is no picture.
 */
using System.Numerics;
using Brigade.Engine.Raylib.Text;
using Brigade.Engine.Text;
using Raylib_cs;
using EngineColor = Brigade.Engine.Color;
using EngineRect = Brigade.Engine.Rect;
using RL = Raylib_cs.Raylib;

namespace Brigade.Engine.Raylib.Rendering;

/// <summary>
/// Draws the engine's draw calls with Raylib: sprites (tint, alpha, nine-slice, fills, rotation and
/// scale, mirroring), text from each label's cached UTF-8 bytes, and nested scissor clips. Nothing
/// here allocates per frame once the art and glyphs of a screen are loaded.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer
{
    readonly SpriteAtlas _atlas;
    /// <summary>
    /// Null turns text off: DrawText returns at once and BeginFrame sets no font scale.
    /// </summary>
    readonly RaylibFonts? _fonts;
    /// <summary>
    /// Clips in screen pixels. Each entry is already cut to the one below it, so the top alone is
    /// the whole clip in force.
    /// </summary>
    readonly Stack<(int X, int Y, int W, int H)> _clips = new();
    Matrix3x2 _worldToScreen;
    int _screenHeight;

    public RaylibRenderer(SpriteAtlas atlas, RaylibFonts? fonts)
    {
        _atlas = atlas;
        _fonts = fonts;
    }

    /// <summary>Sprites and text runs drawn in the last frame.</summary>
    public int DrawCalls { get; private set; }

    public void BeginFrame(in FrameView view)
    {
        _worldToScreen = view.WorldToScreen;
        _screenHeight = view.ScreenHeight;
        _clips.Clear();
        DrawCalls = 0;
        // Fonts follow the real screen size: at twice the reference height with an interface scale
        // of 1.5 the font scale is 3.
        if (_fonts is not null)
            _fonts.Scale = view.ScreenHeight / Canvas.ReferenceResolution.Y * view.InterfaceScale;
    }

    public void EndFrame()
    {
        // Raylib keeps one scissor rectangle, not a stack, so a single call ends clipping however
        // many entries are left.
        if (_clips.Count > 0)
            RL.EndScissorMode();
        _clips.Clear();
    }

    static Raylib_cs.Color ToRaylib(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    /// <summary>
    /// The placement of a local rectangle on screen: its top-left corner, its size in screen pixels,
    /// the rotation in degrees, and whether the transform mirrors it.
    /// </summary>
    readonly record struct Placement(Vector2 TopLeft, float Width, float Height, float Degrees, bool Mirrored, float UnitScale);

    /// <summary>
    /// Multiplies the local-to-world matrix by the world-to-screen one (row vectors, so world comes
    /// first) and measures where the local unit axes land. Their lengths are screen pixels per
    /// local unit, and the angle of the x axis becomes the rotation.
    /// </summary>
    Placement Place(in Matrix3x2 world, EngineRect rect)
    {
        var m = world * _worldToScreen;
        var ex = Vector2.TransformNormal(Vector2.UnitX, m);
        var ey = Vector2.TransformNormal(-Vector2.UnitY, m); // local "down" on screen
        float sx = ex.Length(), sy = ey.Length();
        // The sign of the cross product tells a flip from a turn: axes (1,0) and (0,1) give 1,
        // while a flipped x axis (-1,0) gives -1. When mirrored, the local right edge is the start
        // corner and the x axis is negated, so a horizontal flip keeps 0 degrees instead of 180. A
        // vertical flip comes out as a mirror plus a half turn, which is the same picture.
        bool mirrored = ex.X * ey.Y - ex.Y * ey.X < 0;
        var topLeft = Vector2.Transform(new Vector2(mirrored ? rect.X + rect.Width : rect.X, rect.Y + rect.Height), m);
        if (mirrored)
            ex = -ex;
        float degrees = MathF.Atan2(ex.Y, ex.X) * (180f / MathF.PI);
        // The geometric mean gives one scale for uneven stretching: 2 across and 8 down make 4.
        return new Placement(topLeft, rect.Width * sx, rect.Height * sy, degrees, mirrored, MathF.Sqrt(sx * sy));
    }

    public void DrawSprite(in SpriteDrawCommand command)
    {
        var rect = command.Rect;
        if (rect.Width == 0 || rect.Height == 0 || command.Color.A <= 0)
            return;
        var p = Place(command.World, rect);
        // Also drops rectangles with a negative width or height, since the axis lengths they are
        // multiplied by are never negative.
        if (p.Width < 0.01f || p.Height < 0.01f)
            return;
        var tint = ToRaylib(command.Color);
        // Counts commands, not quads: a nine-slice or a radial fill adds one.
        DrawCalls++;

        var sprite = command.Sprite;
        // Sprite pixels are reference pixels: one local unit under a canvas, a hundredth of a unit in the world.
        float pixelScale = p.UnitScale > 8 ? p.UnitScale / Canvas.ReferencePixelsPerUnit : p.UnitScale;
        // Art drawn nine-sliced keeps its corners at their size in reference pixels; other art is made at its drawn size.
        AtlasRegion? region = null;
        if (sprite is not null)
        {
            // The larger ratio wins so the picture is not short of pixels on either axis: a 100x50
            // sprite drawn at 200x150 asks for max(2, 3) = 3.
            float scale = command.Type == ImageType.Sliced
                ? pixelScale
                : MathF.Max(p.Width / sprite.Width, p.Height / sprite.Height);
            region = _atlas.Get(sprite, scale);
        }

        if (region is not { } r)
        {
            // No sprite, or art the atlas could not supply, still shows as a block in the tint
            // colour.
            DrawQuad(p, tint, command);
            return;
        }

        // A region exists only when the sprite does, so the null-forgiving access holds. Sliced
        // art with no border falls through and is stretched whole.
        if (command.Type == ImageType.Sliced && sprite!.Border != Vector4.Zero)
        {
            // Borders: left, bottom, right, top in sprite pixels.
            var b = sprite.Border * r.Scale;
            var info = new NPatchInfo
            {
                Source = r.Source,
                Left = (int)b.X,
                Bottom = (int)b.Y,
                Right = (int)b.Z,
                Top = (int)b.W,
                Layout = NPatchLayout.NinePatch,
            };
            // The patch corners are drawn at texture size; scale them to the drawn unit scale.
            float k = pixelScale / r.Scale;
            // The atlas rounds scales up to quarter powers of two, so k is often below 1: a pixel
            // scale of 3 gets art made at about 3.36 and k is about 0.89, which needs the scaled
            // version. A scale of 2 gets art at 2, and Raylib's own nine-patch fits.
            if (MathF.Abs(k - 1) < 0.02f)
            {
                RL.DrawTextureNPatch(r.Texture, info, new Rectangle(p.TopLeft.X, p.TopLeft.Y, p.Width, p.Height), Vector2.Zero, p.Degrees, tint);
            }
            else
            {
                DrawScaledNPatch(r, info, p, k, tint);
            }
            return;
        }

        var source = r.Source;
        float dx = 0, dy = 0, dw = p.Width, dh = p.Height;
        // A straight fill cuts the source and the drawn rectangle by the same fraction, so the
        // picture is uncovered rather than squeezed. With a width of 200, an amount of 0.25 and a
        // non-zero horizontal origin, the last quarter of the source is drawn 50 wide, starting
        // 150 along.
        if (command.Type == ImageType.Filled && command.FillMethod != FillMethod.Radial360)
        {
            float f = command.FillAmount;
            if (command.FillMethod == FillMethod.Horizontal)
            {
                float cut = source.Width * (1 - f);
                if (command.FillOrigin == 0)
                    source.Width -= cut;
                else
                {
                    source.X += cut;
                    source.Width -= cut;
                    dx = p.Width * (1 - f);
                }
                dw = p.Width * f;
            }
            else
            {
                float cut = source.Height * (1 - f);
                if (command.FillOrigin == 0)
                {
                    // Filling from the bottom keeps the lower part of the picture.
                    source.Y += cut;
                    source.Height -= cut;
                    dy = p.Height * (1 - f);
                }
                else
                    source.Height -= cut;
                dh = p.Height * f;
            }
        }
        else if (command.Type == ImageType.Filled)
        {
            DrawRadial(r, p, command.FillAmount, command.FillClockwise, tint);
            return;
        }
        // Raylib flips the picture when the source width is negative. This follows the cropping
        // because the cuts are worked out from a positive width.
        if (p.Mirrored)
            source.Width = -source.Width;
        var origin = Offset(p, dx, dy);
        RL.DrawTexturePro(r.Texture, source, new Rectangle(origin.X, origin.Y, dw, dh), Vector2.Zero, p.Degrees, tint);
    }

    /// <summary>
    /// Moves from the top-left corner by a distance along the rectangle's own axes. At 90 degrees a
    /// dx of 10 goes 10 pixels down the screen and a dy of 10 goes 10 pixels left. Callers need it
    /// because Raylib turns each piece about its own corner, so pieces line up only if their
    /// corners are rotated first.
    /// </summary>
    static Vector2 Offset(in Placement p, float dx, float dy)
    {
        if (dx == 0 && dy == 0)
            return p.TopLeft;
        float rad = p.Degrees * MathF.PI / 180f;
        var ax = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var ay = new Vector2(-ax.Y, ax.X);
        return p.TopLeft + ax * dx + ay * dy;
    }

    /// <summary>
    /// With no texture to crop, only the drawn size and start corner change for a horizontal or
    /// vertical fill; every other case covers the whole rectangle.
    /// </summary>
    void DrawQuad(in Placement p, Raylib_cs.Color tint, in SpriteDrawCommand command)
    {
        float w = p.Width, h = p.Height, dx = 0, dy = 0;
        if (command.Type == ImageType.Filled && command.FillMethod == FillMethod.Horizontal)
        {
            w *= command.FillAmount;
            if (command.FillOrigin != 0)
                dx = p.Width - w;
        }
        else if (command.Type == ImageType.Filled && command.FillMethod == FillMethod.Vertical)
        {
            h *= command.FillAmount;
            if (command.FillOrigin == 0)
                dy = p.Height - h;
        }
        var at = Offset(p, dx, dy);
        RL.DrawRectanglePro(new Rectangle(at.X, at.Y, w, h), Vector2.Zero, p.Degrees, tint);
    }

    /// <summary>A nine-slice whose texture was made at another scale than it is drawn: nine quads by hand.</summary>
    static void DrawScaledNPatch(in AtlasRegion r, in NPatchInfo info, in Placement p, float k, Raylib_cs.Color tint)
    {
        float l = info.Left * k, t = info.Top * k, rt = info.Right * k, b = info.Bottom * k;
        // Corners never overlap: shrink them together when the rectangle is smaller than both.
        float fx = l + rt > p.Width ? p.Width / (l + rt) : 1, fy = t + b > p.Height ? p.Height / (t + b) : 1;
        // Two 30-pixel corners in a width of 40 shrink by 40/60 to 20 each, leaving a middle
        // column of zero width that the loop skips.
        l *= fx; rt *= fx; t *= fy; b *= fy;
        var s = r.Source;
        // Source cuts stay in texture pixels while the destination cuts use the scaled borders.
        // Both share the same row and column index, so corners scale by k and only the middle
        // stretches to fit.
        Span<float> sx = [s.X, s.X + info.Left, s.X + s.Width - info.Right, s.X + s.Width];
        Span<float> sy = [s.Y, s.Y + info.Top, s.Y + s.Height - info.Bottom, s.Y + s.Height];
        Span<float> dx = [0, l, p.Width - rt, p.Width];
        Span<float> dy = [0, t, p.Height - b, p.Height];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
                if (w <= 0 || h <= 0)
                    continue;
                var src = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                var at = Offset(p, dx[col], dy[row]);
                RL.DrawTexturePro(r.Texture, src, new Rectangle(at.X, at.Y, w, h), Vector2.Zero, p.Degrees, tint);
            }
        }
    }

    /// <summary>A radial fill: a fan of textured triangles from the centre, starting at the top.</summary>
    static void DrawRadial(in AtlasRegion r, in Placement p, float amount, bool clockwise, Raylib_cs.Color tint)
    {
        if (amount <= 0)
            return;
        const int Segments = 48;
        // A full circle takes 48 wedges of 7.5 degrees, so the square's corners fall exactly on
        // wedge edges. An amount of 0.3 gives 14.4, rounded up to 15 wedges of 7.2 degrees.
        int steps = Math.Max(1, (int)MathF.Ceiling(Segments * amount));
        float rad = p.Degrees * MathF.PI / 180f;
        var ax = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var ay = new Vector2(-ax.Y, ax.X);
        var topLeft = p.TopLeft;
        float pw = p.Width, ph = p.Height;
        var src = r.Source;
        float tw = r.Texture.Width, th = r.Texture.Height;
        Vector2 Screen(float u, float v) => topLeft + ax * (u * pw) + ay * (v * ph);
        // Texture coordinates run from 0 to 1 over the whole texture, which may be a shared page,
        // hence the source offset and the division by the texture's size.
        Vector2 Uv(float u, float v) => new((src.X + u * src.Width) / tw, (src.Y + v * src.Height) / th);
        (float U, float V) Edge(float angle)
        {
            // Point where the ray from the centre at this angle (0 = up, clockwise) leaves the unit square.
            float dx = MathF.Sin(angle), dy = -MathF.Cos(angle);
            // Stretches the direction until its longer component reaches half the square. Angle 0
            // gives (0.5, 0), the top middle; 45 degrees gives (1, 0), the top right corner. Sine
            // and cosine are never both zero, so the division holds.
            float t = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
            return (0.5f + dx * t, 0.5f + dy * t);
        }
        void Vertex(float u, float v)
        {
            var uv = Uv(u, v);
            var at = Screen(u, v);
            Rlgl.TexCoord2f(uv.X, uv.Y);
            Rlgl.Vertex2f(at.X, at.Y);
        }
        Rlgl.SetTexture(r.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        float total = amount * MathF.PI * 2;
        for (int i = 0; i < steps; i++)
        {
            float a0 = total * i / steps, a1 = total * (i + 1) / steps;
            if (!clockwise)
            {
                a0 = -a0;
                a1 = -a1;
            }
            var (u0, v0) = Edge(a0);
            var (u1, v1) = Edge(a1);
            // Quads with a repeated vertex draw as triangles; clockwise on screen for Raylib's winding.
            var (ua, va) = clockwise ? (u1, v1) : (u0, v0);
            // The swap makes both fill directions emit their triangles with the same turn; negated
            // angles alone would reverse it, and Raylib culls faces that turn the wrong way.
            var (ub, vb) = clockwise ? (u0, v0) : (u1, v1);
            Vertex(0.5f, 0.5f);
            Vertex(ua, va);
            Vertex(ub, vb);
            Vertex(ub, vb);
        }
        Rlgl.End();
        // Releases the texture so that later low-level drawing does not carry on with it.
        Rlgl.SetTexture(0);
    }

    public void DrawText(in TextDrawCommand command)
    {
        if (_fonts is null || command.Layout is not PreparedText prepared || command.Color.A <= 0)
            return;
        var p = Place(command.World, command.Rect);
        float unit = p.Height / MathF.Max(command.Rect.Height, 1e-6f);
        // A label of zero height has no height ratio to measure, so the general scale of the
        // transform stands in.
        if (command.Rect.Height == 0)
            unit = p.UnitScale;
        float rad = p.Degrees * MathF.PI / 180f;
        var ax = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var ay = new Vector2(-ax.Y, ax.X);
        var spans = prepared.Layout.Spans;
        var plain = prepared.Layout.Text.Plain;
        var baseTint = ToRaylib(command.Color);
        // Raylib reads each string up to a zero byte, so every span's bytes must end with one, and
        // the offsets must run parallel to the spans. The array stays pinned while the pointers
        // into it are in use.
        fixed (byte* bytes = prepared.Utf8)
        {
            for (int i = 0; i < spans.Count; i++)
            {
                var span = spans[i];
                var tint = baseTint;
                if (span.Style.HasColor)
                {
                    // Red sits in the top byte and alpha in the lowest. The span's colour replaces
                    // the label's, but the label's alpha still multiplies in so the text fades as
                    // one: 0xFF8000FF at alpha 0.5 becomes 255, 128, 0, 127.
                    uint c = span.Style.Rgba;
                    tint = new Raylib_cs.Color((byte)(c >> 24), (byte)(c >> 16), (byte)(c >> 8),
                        (byte)((c & 0xFF) * command.Color.A));
                }
                var at = p.TopLeft + ax * (span.X * unit) + ay * (span.Y * unit);
                float size = span.Style.Size * unit;
                DrawCalls++;
                if (_fonts.HasWideFont && HasWide(plain, span.Start, span.Length))
                {
                    DrawMixed(prepared.Layout, span, at, ax, unit, size, tint, p.Degrees);
                    continue;
                }
                var font = _fonts.PickForScreen(size, span.Style.Bold);
                RL.DrawTextPro(font, (sbyte*)(bytes + prepared.SpanOffsets[i]), at, Vector2.Zero, p.Degrees, size, 0, tint);
            }
        }
    }

    /// <summary>
    /// Tests UTF-16 units, so surrogate halves, which lie above the limit, also send a span down
    /// the slower mixed path.
    /// </summary>
    static bool HasWide(string s, int start, int length)
    {
        for (int i = start; i < start + length; i++)
        {
            if (s[i] >= '\u2E80')
                return true;
        }
        return false;
    }

    /// <summary>Text mixing the main font with CJK: one code point at a time, each from its own font.</summary>
    void DrawMixed(TextLayout layout, TextSpan span, Vector2 at, Vector2 ax, float unit, float size, Raylib_cs.Color tint, float degrees)
    {
        var s = layout.Text.Plain;
        // Caret positions are measured within the whole layout, while the draw position is already
        // the span's start, so the start is subtracted from each glyph's place.
        float startX = layout.CaretAt(span.Start).X;
        var wide = _fonts!.Wide();
        var main = _fonts.Pick(span.Style.Size, span.Style.Bold);
        // Four bytes for the longest UTF-8 sequence plus the closing zero. It sits outside the
        // loop because stack memory is released only when the method returns.
        byte* buf = stackalloc byte[5];
        for (int i = span.Start; i < span.Start + span.Length; i++)
        {
            // The high half before it has already drawn the full code point.
            if (char.IsLowSurrogate(s[i]))
                continue;
            int cp = char.IsHighSurrogate(s[i]) && i + 1 < s.Length ? char.ConvertToUtf32(s[i], s[i + 1]) : s[i];
            // Spaces need no glyph; the next character's caret position keeps the gap.
            if (cp == ' ')
                continue;
            float x = (layout.CaretAt(i).X - startX) * unit;
            bool isWide = CodePoints.IsWide(cp) && wide.GlyphCount > 0;
            var font = isWide ? wide : main;
            float glyphSize = isWide ? size * RaylibFonts.WideScale : size;
            // Larger CJK glyphs keep the line's bottom where the Latin ones have it.
            var glyphAt = at + ax * x - new Vector2(-ax.Y, ax.X) * (glyphSize - size);
            if (degrees == 0)
                RL.DrawTextCodepoint(font, cp, glyphAt, glyphSize, tint);
            else
            {
                // Raylib has no rotated single-glyph call; encode the glyph and draw it as a string.
                var rune = new System.Text.Rune(cp);
                int n = rune.EncodeToUtf8(new Span<byte>(buf, 4));
                buf[n] = 0;
                RL.DrawTextPro(font, (sbyte*)buf, glyphAt, Vector2.Zero, degrees, glyphSize, 0, tint);
            }
        }
    }

    /// <summary>
    /// Rounds outward so partly covered pixels stay visible: a left edge of 10.4 and a width of
    /// 20.2 become 10 to 31. The result is then cut to the enclosing clip.
    /// </summary>
    public void PushScissor(in ScissorRect rect)
    {
        var r = rect.ToScreen(_worldToScreen);
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int x2 = (int)MathF.Ceiling(r.X + r.Width), y2 = (int)MathF.Ceiling(r.Y + r.Height);
        if (_clips.Count > 0)
        {
            var (px, py, pw, ph) = _clips.Peek();
            x = Math.Max(x, px);
            y = Math.Max(y, py);
            x2 = Math.Min(x2, px + pw);
            y2 = Math.Min(y2, py + ph);
        }
        // Clips that do not meet give a size of zero instead of a negative one. The entry is
        // pushed even then, so each push still has its matching pop.
        var clip = (x, y, Math.Max(0, x2 - x), Math.Max(0, y2 - y));
        _clips.Push(clip);
        RL.BeginScissorMode(clip.x, clip.y, clip.Item3, clip.Item4);
    }

    public void PopScissor()
    {
        // A pop without a push does nothing.
        if (_clips.Count == 0)
            return;
        _clips.Pop();
        if (_clips.Count == 0)
        {
            RL.EndScissorMode();
            return;
        }
        // Raylib does not remember the enclosing clip, so it is started again from the stack.
        var (x, y, w, h) = _clips.Peek();
        RL.BeginScissorMode(x, y, w, h);
    }
}
