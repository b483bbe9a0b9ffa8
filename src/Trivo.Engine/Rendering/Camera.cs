namespace Trivo.Engine.Rendering;

using System.Numerics;
using Trivo.Engine.Core;

/// <summary>Looks along its node's forward (-Z). Orthographic size is half the visible height in world units.</summary>
public sealed class Camera : Behaviour
{
    public CameraProjection Projection { get; set; } = CameraProjection.Orthographic;
    public float OrthographicSize { get; set; } = 5f;
    public float FieldOfView { get; set; } = 45f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 100f;
    /// <summary>Clear colour: the top of a vertical gradient down to <see cref="BackgroundBottom"/>.</summary>
    public Color Background { get; set; } = Color.Clear;
    public Color? BackgroundBottom { get; set; }
    /// <summary>Which node layers this camera draws (bit per layer).</summary>
    public int CullingMask { get; set; } = ~0;
    public int Depth { get; set; }

    public static Camera? Main => App.Render.MainCamera;

    protected internal override void OnEnable() => App.Render.AddCamera(this);
    protected internal override void OnDisable() => App.Render.RemoveCamera(this);

    public Matrix4x4 ViewMatrix => Transform.WorldToLocal;

    public Matrix4x4 ProjectionMatrix(float aspect) => Projection == CameraProjection.Orthographic
        ? Matrix4x4.CreateOrthographic(OrthographicSize * 2f * aspect, OrthographicSize * 2f, NearClip, FarClip)
        : Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathUtil.Deg2Rad, aspect, NearClip, FarClip);

    public Matrix4x4 ViewProjection(Screen screen) => ViewMatrix * ProjectionMatrix(Aspect(screen));

    private static float Aspect(Screen s) => s.Height > 0 ? (float)s.Width / s.Height : 1f;

    /// <summary>Ray from the camera through a window pixel (Y down).</summary>
    public Ray ScreenPointToRay(Vector2 pixel, Screen screen)
    {
        var ndc = new Vector2(2f * pixel.X / screen.Width - 1f, 1f - 2f * pixel.Y / screen.Height);
        Matrix4x4.Invert(ViewProjection(screen), out var inv);
        var near = Unproject(new Vector3(ndc, 0f), inv);
        var far = Unproject(new Vector3(ndc, 1f), inv);
        return new Ray(near, Vector3.Normalize(far - near));
    }

    /// <summary>Window pixel (Y down) of a world point.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world, Screen screen)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection(screen));
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector2((ndc.X + 1f) * 0.5f * screen.Width, (1f - ndc.Y) * 0.5f * screen.Height);
    }

    /// <summary>World point of a window pixel on the plane at the given distance along the view.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 pixel, float distance, Screen screen) =>
        ScreenPointToRay(pixel, screen).GetPoint(distance);

    private static Vector3 Unproject(Vector3 ndc, Matrix4x4 inv)
    {
        var v = Vector4.Transform(new Vector4(ndc, 1f), inv);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }
}
