using System.Numerics;
using Raylib_cs;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;
using UiImage = Squeaky.Platform.UI.Image;

namespace Squeaky.Desktop.Window;

/// <summary>
/// Draws each enabled canvas over the scene, lowest sort order first, its elements in hierarchy order. Layout is in
/// the canvas's reference pixels (origin bottom-left), scaled to the screen by height and centred horizontally.
/// </summary>
internal sealed class UiPass(UiFont font, TextureUploads textures)
{
    /// <summary>Where one canvas's reference pixels land on the screen.</summary>
    private readonly record struct CanvasFrame(float Scale, float OffsetX, float ScreenHeight)
    {
        /// <summary>A reference rectangle (origin bottom-left) as raylib's screen rectangle (origin top-left).</summary>
        public Rectangle ToScreen(Vector2 min, Vector2 size) =>
            new(OffsetX + min.X * Scale, ScreenHeight - (min.Y + size.Y) * Scale, size.X * Scale, size.Y * Scale);
    }

    private List<Slider> _sliders = [];
    private int _frame;

    public void Draw(SceneGather scene, int screenWidth, int screenHeight, int frame)
    {
        _sliders = scene.Sliders;
        _frame = frame;
        foreach (var canvas in scene.Canvases)
        {
            var referenceSize = new Vector2(Math.Max(1f, canvas.referenceWidth), Math.Max(1f, canvas.referenceHeight));
            var scale = screenHeight / referenceSize.Y;
            var canvasFrame = new CanvasFrame(scale, (screenWidth - referenceSize.X * scale) * 0.5f, screenHeight);
            Visit(canvas.SceneObject, Vector2.Zero, referenceSize, 1f, canvasFrame, isCanvasRoot: true);
        }
    }

    private void Visit(SceneObject obj, Vector2 parentMin, Vector2 parentSize, float alpha, in CanvasFrame canvasFrame,
        bool isCanvasRoot)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var min = parentMin;
        var size = parentSize;
        if (!isCanvasRoot && obj.GetComponent<UIRect>() is { } rect)
        {
            (min, size) = rect.Layout(parentMin, parentSize);
            size.X *= FillShare(rect);
        }
        if (obj.GetComponent<CanvasGroup>() is { Enabled: true } group) alpha *= Math.Clamp(group.alpha, 0f, 1f);
        if (alpha <= 0f) return;

        if (obj.GetComponent<UiImage>() is { Enabled: true } image) DrawImage(image, canvasFrame.ToScreen(min, size), alpha, canvasFrame.Scale);
        if (obj.GetComponent<TextLabel>() is { Enabled: true } label) DrawLabel(label, canvasFrame.ToScreen(min, size), alpha, canvasFrame.Scale);

        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            // A nested canvas is drawn on its own, in its sort order.
            if (child.GetComponent<Canvas>() is { Enabled: true }) continue;
            Visit(child, min, size, alpha, canvasFrame, isCanvasRoot: false);
        }
    }

    /// <summary>The share of its width a rectangle shows: a slider's fill follows the slider's value.</summary>
    private float FillShare(UIRect rect)
    {
        foreach (var slider in _sliders)
            if (ReferenceEquals(slider.fillRect, rect)) return Math.Clamp(slider.NormalizedValue, 0f, 1f);
        return 1f;
    }

    private void DrawImage(UiImage image, Rectangle screen, float alpha, float scale)
    {
        if (screen.Width <= 0 || screen.Height <= 0) return;
        var tint = ColorBytes.From(image.color, alpha);
        if (tint.A == 0) return;
        if (image.texture is { } source)
        {
            var texture = textures.Get(source, _frame);
            // Texture row 0 is v = 0, the bottom of the rectangle; raylib puts row 0 at the top, so flip.
            var whole = new Rectangle(0, 0, texture.Width, -texture.Height);
            Raylib.DrawTexturePro(texture, whole, screen, Vector2.Zero, 0f, tint);
            return;
        }
        var radius = image.cornerRadius * scale;
        var shorter = MathF.Min(screen.Width, screen.Height);
        if (radius <= 0.5f) Raylib.DrawRectangleRec(screen, tint);
        else Raylib.DrawRectangleRounded(screen, MathF.Min(1f, 2f * radius / shorter), 0, tint);
    }

    /// <summary>
    /// Lines stacked and centred in the rectangle, each aligned on its own. Light text gets a faint drop shadow so it
    /// stays readable over a pale sky or floor.
    /// </summary>
    private void DrawLabel(TextLabel label, Rectangle screen, float alpha, float scale)
    {
        var text = label.Characters;
        if (text.IsEmpty) return;
        var tint = ColorBytes.From(label.color, alpha);
        if (tint.A == 0) return;
        var luminance = 0.3f * label.color.R + 0.59f * label.color.G + 0.11f * label.color.B;
        var shadow = new Raylib_cs.Color(0, 0, 0, luminance > 0.6f ? (int)(tint.A * 0.35f) : 0);
        var size = label.fontSize * scale;
        var shadowOffset = new Vector2(0, MathF.Max(1f, size * 0.06f));
        var lineHeight = size * 1.15f;
        var lineCount = text.Count('\n') + 1;
        var y = screen.Y + (screen.Height - (lineHeight * (lineCount - 1) + size)) * 0.5f;
        foreach (var range in text.Split('\n'))
        {
            var line = text[range];
            var width = font.Measure(line, size).X;
            var x = label.alignment switch
            {
                TextAlignment.Left => screen.X,
                TextAlignment.Right => screen.X + screen.Width - width,
                _ => screen.X + (screen.Width - width) * 0.5f,
            };
            if (shadow.A > 0) font.Draw(line, new Vector2(x, y) + shadowOffset, size, shadow);
            font.Draw(line, new Vector2(x, y), size, tint);
            y += lineHeight;
        }
    }
}
