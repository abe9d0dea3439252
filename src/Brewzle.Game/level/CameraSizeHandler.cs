using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>Fits the camera to the screen: shows exactly <see cref="width"/> world units across.</summary>
public sealed class CameraSizeHandler : Component
{
    public Camera? cam;
    public float height, width;
    public bool keepBottomPos = true;
    public float posDiff;
    public Vector3 targetPos;

    protected override void Start() => UpdateCameraSize();

    public void UpdateCameraSize()
    {
        if (cam == null) return;
        float size = width / Engine.Screen.Width * Engine.Screen.Height * 0.5f;
        if (size >= 9.24f)
        {
            cam.OrthographicSize = size;
            UpdatePosition();
        }
        else
        {
            // Views a little wider than the layout (letterboxing rounds to whole pixels): the camera keeps its size
            // and the gameplay canvas keeps covering the view at its reference size, whose anchors the UI is laid
            // out by (a size in world units would gather every anchored control in one corner).
            Log.Info("UpdateCameraSize");
            var canvas = UiManager.instane?.gameplayCanvas;
            if (canvas != null) canvas.SizeDelta = new Vector2(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);
        }
    }

    public void UpdatePosition()
    {
        if (cam == null) return;
        posDiff = height * 0.5f - cam.OrthographicSize;
        targetPos = Transform.Position - new Vector3(0, 1, 0) * posDiff;
        if (keepBottomPos) Transform.Position = targetPos;
    }
}
