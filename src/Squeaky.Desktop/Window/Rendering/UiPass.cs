using System.Numerics;
using Raylib_cs;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;
using GpuTexture = Raylib_cs.Texture2D;

namespace Squeaky.Desktop.Window;

/// <summary>
/// Draws the UI exactly as the engine laid it out (<see cref="UiLayout"/>), element by element in its order: images
/// as anti-aliased rounded rectangles with their outline, tinted and greyed by their button, faded by their groups,
/// optionally textured; then each text label. Nothing here decides a rectangle.
/// </summary>
internal sealed class UiPass : IDisposable
{
    private readonly UiFont _font;
    private readonly TextureUploads _textures;
    private readonly ShaderProgram _program = new("ui.vs", "ui.fs");
    private readonly int _size;
    private readonly int _radius;
    private readonly int _outlineWidth;
    private readonly int _outlineColor;
    private readonly GpuTexture _white;

    public UiPass(UiFont font, TextureUploads textures)
    {
        _font = font;
        _textures = textures;
        _size = _program.Location("size");
        _radius = _program.Location("radius");
        _outlineWidth = _program.Location("outlineWidth");
        _outlineColor = _program.Location("outlineColor");
        _white = new GpuTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public void Draw(World world, int frame, FrameStats stats)
    {
        var layout = world.Service<UiLayout>();
        layout.Update();
        var screenHeight = layout.ScreenSize.Y;
        foreach (ref readonly var element in layout.Elements)
        {
            if (!element.Visible) continue;
            // raylib's screen has y down from the top.
            var rect = element.Rect;
            var screen = new Rectangle(rect.Min.X, screenHeight - rect.Max.Y, rect.Size.X, rect.Size.Y);
            if (element.Image is { } image) DrawImage(image, element, screen, frame, stats);
            if (element.Label is { } label) DrawLabel(label, element, screen);
        }
    }

    private void DrawImage(Squeaky.Platform.UI.Image image, in UiElement element, Rectangle screen, int frame, FrameStats stats)
    {
        var fill = element.Shade(image.color);
        var outline = image.outlineWidth > 0f ? element.Shade(image.outlineColor) : fill with { A = 0f };
        if (fill.A <= 0f && outline.A <= 0f) return;
        var texture = image.texture is { } source ? _textures.Get(source, frame) : _white;
        // Texture row 0 is v = 0, the bottom of the rectangle; raylib puts row 0 at the top, so flip.
        var whole = new Rectangle(0, 0, texture.Width, -texture.Height);
        var half = new Vector2(screen.Width, screen.Height) * 0.5f;
        var placed = new Rectangle(screen.X + half.X, screen.Y + half.Y, screen.Width, screen.Height);
        var shorter = MathF.Min(screen.Width, screen.Height);

        Raylib.BeginShaderMode(_program.Shader);
        _program.Use();
        Uniforms.Set(_size, new Vector2(screen.Width, screen.Height));
        Uniforms.Set(_radius, Math.Clamp(image.cornerRadius * element.PixelsPerUnit, 0f, shorter * 0.5f));
        Uniforms.Set(_outlineWidth, Math.Clamp(image.outlineWidth * element.PixelsPerUnit, 0f, shorter * 0.5f));
        Uniforms.Set(_outlineColor, outline);
        // raylib turns clockwise on its y-down screen; the layout's angle is counter-clockwise.
        Raylib.DrawTexturePro(texture, whole, placed, half, -element.Rotation, ColorBytes.From(fill));
        Raylib.EndShaderMode();
        stats.DrawCalls++;
    }

    /// <summary>
    /// Lines stacked and centred in the rectangle, each aligned on its own. Light text gets a faint drop shadow so it
    /// stays readable over a pale sky or floor.
    /// </summary>
    private void DrawLabel(TextLabel label, in UiElement element, Rectangle screen)
    {
        var text = label.Characters;
        if (text.IsEmpty) return;
        var color = element.Shade(label.color);
        var tint = ColorBytes.From(color);
        if (tint.A == 0) return;
        var luminance = 0.3f * color.R + 0.59f * color.G + 0.11f * color.B;
        var shadow = new Raylib_cs.Color(0, 0, 0, luminance > 0.6f ? (int)(tint.A * 0.35f) : 0);
        var size = label.fontSize * element.PixelsPerUnit;
        var shadowOffset = new Vector2(0, MathF.Max(1f, size * 0.06f));
        var lineHeight = size * 1.15f;
        var lineCount = text.Count('\n') + 1;
        var y = screen.Y + (screen.Height - (lineHeight * (lineCount - 1) + size)) * 0.5f;
        foreach (var range in text.Split('\n'))
        {
            var line = text[range];
            var width = _font.Measure(line, size).X;
            var x = label.alignment switch
            {
                TextAlignment.Left => screen.X,
                TextAlignment.Right => screen.X + screen.Width - width,
                _ => screen.X + (screen.Width - width) * 0.5f,
            };
            if (shadow.A > 0) _font.Draw(line, new Vector2(x, y) + shadowOffset, size, shadow);
            _font.Draw(line, new Vector2(x, y), size, tint);
            y += lineHeight;
        }
    }

    public void Dispose() => _program.Dispose();
}
