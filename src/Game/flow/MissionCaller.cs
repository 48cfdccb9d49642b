using System.Collections;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Flow;

/// <summary>
/// The phone caller: types a random caller line, then a random player line, and asks yes or no.
/// The answer moves the controller's phone-call countdown and hangs up. The buttons' presses call
/// <see cref="OnYesPress"/> and <see cref="OnNoPress"/>.
/// </summary>
public sealed class MissionCaller : Behaviour
{
    // "At least one frame" between characters: any wait shorter than a frame is one frame.
    private static readonly WaitForSeconds CharacterWait = new(0.0001f);

    public string[] callerMessages = [];
    public string[] playerMessages = [];
    public string callerMsg = string.Empty;
    public string playerMsg = string.Empty;
    public GameObject? yesBtn;
    public GameObject? noBtn;

    /// <summary>Yes: the next call comes after a long pause.</summary>
    public void OnYesPress()
    {
        GameManager.Instance?.acceptCall();
        HangUp();
    }

    /// <summary>No: the next call comes after a shorter pause.</summary>
    public void OnNoPress()
    {
        GameManager.Instance?.declineCall();
        HangUp();
    }

    public IEnumerator typeMessageCaller(string msg)
    {
        callerMsg = string.Empty;
        for (int i = 0; i < msg.Length; i++)
        {
            yield return CharacterWait;
            callerMsg = msg[..(i + 1)];
        }
        StartCoroutine(typeMessagePlayer(Draw(playerMessages)));
    }

    public IEnumerator typeMessagePlayer(string msg)
    {
        playerMsg = string.Empty;
        for (int i = 0; i < msg.Length; i++)
        {
            yield return CharacterWait;
            playerMsg = msg[..(i + 1)];
        }
    }

    protected override void OnEnable()
    {
        playerMsg = string.Empty;
        string line = Draw(callerMessages);
        StopAllCoroutines();
        StartCoroutine(typeMessageCaller(line));
    }

    private void HangUp()
    {
        Transform? panel = Transform.Parent;
        if (panel is not null) panel.GameObject.SetActive(false);
        GameObject.SetActive(false);
    }

    private string Draw(string[] lines)
    {
        if (lines.Length == 0)
        {
            Log.WarningOnce($"The phone caller on '{Name}' has no lines to say.");
            return string.Empty;
        }
        return lines[GameRandom.Range(0, lines.Length)] ?? string.Empty;
    }
}
