namespace Brigade.Engine;

/// <summary>A sprite (or a plain coloured rectangle when there is none) drawn over the object's rectangle.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Share of the image drawn when <see cref="Type"/> is Filled, from 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where filling starts: 0 left/bottom/top-of-circle, 1 right/top for straight fills.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's aspect inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Makes the rectangle the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null) Transform.Size = Sprite.PixelSize;
    }

    public override void Draw(IRenderer renderer, in DrawContext context)
    {
        var color = Color;
        var alpha = color.A * context.Alpha;
        if (alpha <= 0) return;
        if (Type == ImageType.Filled && _fillAmount <= 0) return;
        var rect = Transform.LocalRect;
        if (PreserveAspect && Sprite is { Width: > 0, Height: > 0 } s)
        {
            var scale = MathF.Min(rect.Width / s.Width, rect.Height / s.Height);
            var w = s.Width * scale;
            var h = s.Height * scale;
            rect = new Rect(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
        }
        renderer.DrawSprite(new SpriteDrawCommand
        {
            Source = this,
            World = context.World,
            Rect = rect,
            Sprite = Sprite,
            Color = color.WithAlpha(alpha),
            Type = Type,
            FillAmount = _fillAmount,
            FillMethod = FillMethod,
            FillOrigin = FillOrigin,
            FillClockwise = FillClockwise,
        });
    }
}
