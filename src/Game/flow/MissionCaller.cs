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

    // The typed beginnings of each line, made while the HUD is built (or the first time a line is
    // typed), so typing makes no string a character. Only the few lines of a phone book are kept.
    private const int MostTypedLines = 64;
    private static readonly Dictionary<string, string[]> Typed = new(StringComparer.Ordinal);

    /// <summary>Seconds a call rings before it hangs up as a no.</summary>
    public const float AnswerTime = 20f;

    public string[] callerMessages = [];

    /// <summary>The kind of job each caller line names; a yes marks the nearest one.</summary>
    public LevelType[] callerKinds = [];

    /// <summary>The job the ringing call offers.</summary>
    public LevelType OfferedKind { get; private set; }

    /// <summary>Seconds of play the call has rung.</summary>
    public float ringTime;
    public string[] playerMessages = [];
    public string callerMsg = string.Empty;
    public string playerMsg = string.Empty;
    public GameObject? yesBtn;
    public GameObject? noBtn;

    // Made with the caller, so a ring binds the buttons without making new handlers.
    private readonly Action yesPress, noPress;

    public MissionCaller()
    {
        yesPress = OnYesPress;
        noPress = OnNoPress;
    }

    /// <summary>Yes: the job the caller named is marked with its way on the maps, and the next call comes after a long pause.</summary>
    public void OnYesPress()
    {
        GameManager.Instance?.acceptCall();
        PhoneJob.Current.Mark(OfferedKind);
        HangUp();
    }

    /// <summary>No (or no answer in time): the next call comes after a shorter pause.</summary>
    public void OnNoPress()
    {
        GameManager.Instance?.declineCall();
        HangUp();
    }

    /// <summary>Makes the typed beginnings of every line now (while the HUD is built), so no call types a new string.</summary>
    public void PrepareTyping()
    {
        foreach (string line in callerMessages) TypedOf(line ?? string.Empty);
        foreach (string line in playerMessages) TypedOf(line ?? string.Empty);
    }

    public IEnumerator typeMessageCaller(string msg)
    {
        callerMsg = string.Empty;
        string[] typed = TypedOf(msg);
        for (int i = 0; i < typed.Length; i++)
        {
            yield return CharacterWait;
            callerMsg = typed[i];
        }
        StartCoroutine(typeMessagePlayer(Draw(playerMessages)));
    }

    public IEnumerator typeMessagePlayer(string msg)
    {
        playerMsg = string.Empty;
        string[] typed = TypedOf(msg);
        for (int i = 0; i < typed.Length; i++)
        {
            yield return CharacterWait;
            playerMsg = typed[i];
        }
    }

    protected override void OnEnable()
    {
        ButtonBinding.Rebind(yesBtn, yesPress);
        ButtonBinding.Rebind(noBtn, noPress);
        playerMsg = string.Empty;
        ringTime = 0f;
        int pick = callerMessages.Length == 0 ? 0 : GameRandom.Range(0, callerMessages.Length);
        string line = callerMessages.Length == 0 ? Draw(callerMessages) : callerMessages[pick] ?? string.Empty;
        OfferedKind = pick < callerKinds.Length ? callerKinds[pick] : LevelType.Kill_Gangsters;
        StopAllCoroutines();
        StartCoroutine(typeMessageCaller(line));
    }

    protected override void Update()
    {
        ringTime += Time.DeltaTime;
        if (ringTime >= AnswerTime) OnNoPress();
    }

    private void HangUp()
    {
        Transform? panel = Transform.Parent;
        if (panel is not null) panel.GameObject.SetActive(false);
        GameObject.SetActive(false);
    }

    private static string[] TypedOf(string line)
    {
        lock (Typed)
        {
            if (Typed.TryGetValue(line, out string[]? typed)) return typed;
            typed = new string[line.Length];
            for (int i = 0; i < typed.Length; i++) typed[i] = line[..(i + 1)];
            if (Typed.Count < MostTypedLines) Typed[line] = typed;
            return typed;
        }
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
