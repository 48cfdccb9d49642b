using System.Collections;

namespace ConcreteCrown.Platform.UI;

/// <summary>How long a typewriter waits before each character.</summary>
public enum TypewriterPace
{
    /// <summary>One character each frame, written during the frame's sequences.</summary>
    EveryFrame = 0,

    /// <summary>One character each frame, written at the end of the frame.</summary>
    EndOfFrame = 1,
}

/// <summary>
/// Types a text into a label one character per frame, as a timed sequence: start it with
/// <see cref="Behaviour.StartCoroutine"/>; stopping the sequence (or deactivating its behaviour)
/// stops the typing where it is. The first character appears at once, the n-th on frame n − 1
/// after the start; <paramref name="completed"/> runs on the frame of the last character.
/// </summary>
public static class Typewriter
{
    public static IEnumerator TypeOut(Label label, string text, Action? completed = null, TypewriterPace pace = TypewriterPace.EveryFrame)
    {
        ArgumentNullException.ThrowIfNull(label);
        text ??= "";
        label.Text = "";
        var typed = new System.Text.StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            if (i > 0) yield return pace == TypewriterPace.EndOfFrame ? WaitForEndOfFrame.Instance : null;
            if (!IsAlive(label)) yield break;
            typed.Append(text[i]);
            label.Text = typed.ToString();
        }
        completed?.Invoke();
    }

    private static bool IsAlive(Label label) => EngineObject.IsAlive(label);
}
