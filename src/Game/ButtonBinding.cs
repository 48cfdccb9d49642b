using ConcreteCrown.Platform;

namespace ConcreteCrown.Game;

/// <summary>Rebinds a dialog's button so that exactly one press handler remains.</summary>
public static class ButtonBinding
{
    /// <summary>Removes every press handler of the button on <paramref name="go"/> and binds <paramref name="handler"/>.</summary>
    public static void Rebind(GameObject? go, Action handler)
    {
        Button? button = go == null ? null : go.GetComponent<Button>();
        if (button == null) return;
        // A dialog opened again finds its own handler still bound; leaving it makes no new list.
        if (button.OnClick.HasOnly(handler)) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(handler);
    }

    /// <summary>Writes a button's caption into its first child's label.</summary>
    public static void SetCaption(GameObject? go, string caption)
    {
        if (go == null || go.Transform.ChildCount == 0) return;
        Label? label = go.Transform.GetChild(0).GameObject.GetComponent<Label>();
        if (label != null) label.Text = caption;
    }

    public static string Caption(GameObject? go)
    {
        if (go == null || go.Transform.ChildCount == 0) return string.Empty;
        Label? label = go.Transform.GetChild(0).GameObject.GetComponent<Label>();
        return label == null ? string.Empty : label.Text;
    }

    public static int HandlerCount(GameObject? go)
    {
        Button? button = go == null ? null : go.GetComponent<Button>();
        return button == null ? 0 : button.OnClick.ListenerCount;
    }
}
