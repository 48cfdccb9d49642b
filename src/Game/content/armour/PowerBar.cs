using System.Numerics;

namespace ConcreteCrown.Game.Content.Armour;

/// <summary>A power bar floating over a machine: the frame (hidden until the first hit) holds the fill.</summary>
public static class PowerBar
{
    /// <summary>Hangs a bar <paramref name="height"/> above <paramref name="owner"/> and returns its fill.</summary>
    public static Image Build(Transform owner, float height, float width = 160f)
    {
        var go = new GameObject("PowerBar", owner);
        go.Transform.LocalPosition = new Vector3(0f, height, 0f);
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(width, 16f);
        Image fill = UiKit.Meter(canvas.RectTransform, "Frame", new Color(0.9f, 0.2f, 0.12f));
        fill.RectTransform.ParentRect!.Stretch();
        fill.Transform.Parent!.GameObject.SetActive(false);
        return fill;
    }
}
