using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tamsyrn.Engine.Core;
using Camera = Tamsyrn.Engine.Rendering.Camera;

namespace Tamsyrn.Desktop.Host.Rendering;

/// <summary>
/// The image the world is drawn into when it is not drawn straight onto the window: at a render scale below one, or
/// as a backdrop that is kept and shown again until its cameras are due to be redrawn (every camera that draws has
/// a redraw rate). It remembers when it was drawn, of what and at what size.
/// </summary>
internal sealed class WorldImage : IDisposable
{
    private RenderTexture2D _target;
    private bool _hasTarget;
    private bool _kept;
    private double _drawnAt;
    private Scene? _scene;
    private int _cameras;
    private float _scale;

    /// <summary>The lowest redraw rate of the cameras that draw, or 0 when one of them draws every frame; <paramref name="key"/> tells those cameras apart.</summary>
    public static float BackdropRate(List<Camera> cameras, out int key)
    {
        var rate = float.MaxValue;
        var hash = new HashCode();
        foreach (var camera in cameras)
        {
            if (!camera.IsActiveAndEnabled) continue;
            hash.Add(camera);
            if (camera.RedrawRate <= 0) rate = 0;
            else rate = MathF.Min(rate, camera.RedrawRate);
        }
        key = hash.ToHashCode();
        return rate == float.MaxValue ? 0 : rate;
    }

    /// <summary>True when the kept backdrop of these cameras, at this scale and size, is not yet due to be drawn again.</summary>
    public bool Holds(Scene scene, float rate, int cameraKey, float scale, int width, int height, double now) =>
        _kept && _hasTarget && _target.Texture.Width == width && _target.Texture.Height == height
        && scene == _scene && cameraKey == _cameras && scale == _scale
        && now >= _drawnAt && now - _drawnAt < 1.0 / rate - 1e-4;

    /// <summary>The next drawing is not a kept backdrop (or must be drawn anew).</summary>
    public void Forget() => _kept = false;

    /// <summary>What follows is drawn into the image, made at this size when it is not.</summary>
    public void Begin(int width, int height)
    {
        if (!_hasTarget || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_hasTarget) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _hasTarget = true;
        }
        Raylib.BeginTextureMode(_target);
    }

    /// <summary>Drawing goes back to the window; a backdrop remembers what it was drawn of, and when.</summary>
    public void End(bool backdrop, Scene scene, int cameraKey, float scale, double now)
    {
        Raylib.EndTextureMode();
        _kept = backdrop;
        if (!backdrop) return;
        _drawnAt = now;
        _scene = scene;
        _cameras = cameraKey;
        _scale = scale;
    }

    /// <summary>The image on the whole window: copied when it is the window's size, scaled up smoothly when smaller.</summary>
    public void Show(int width, int height)
    {
        if (_target.Texture.Width == width && _target.Texture.Height == height)
        {
            // a straight copy of the pixels: nothing shaded or blended
            Rlgl.DrawRenderBatchActive();
            Rlgl.BindFramebuffer(GlReadFramebuffer, _target.Id);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
            rlBlitFramebuffer(0, 0, width, height, 0, 0, width, height, GlColorBufferBit);
            Rlgl.BindFramebuffer(GlFramebuffer, 0);
            return;
        }
        // the image covers the window: written over what is there, not blended with it (where something see-through
        // was drawn its alpha is below one, and blending would darken it)
        var src = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_target.Texture, src, new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
    }

    private const uint GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;

    // the binding's own wrapper of this takes no arguments
    [DllImport("raylib", CallingConvention = CallingConvention.Cdecl)]
    private static extern void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
