using System.Collections;
using System.Globalization;

namespace ConcreteCrown.Game.Hud;

/// <summary>
/// What the death and arrest panels share: a short countdown with a watch-video offer, then the
/// pay-in-cash offer; a message typed one character a frame; an amount. The countdown runs once
/// per scene: a panel shown again does not restart it.
/// </summary>
public abstract class PenaltyPanel : Behaviour
{
    public float timeToPay = 5f;
    public string TimeTxt = string.Empty;
    public string descriptionTxt = string.Empty;
    public string fineTxt = string.Empty;

    /// <summary>Pays (death) or frees (arrest).</summary>
    public GameObject? PayFineBtn;
    public GameObject? WatchVideoBtn;

    /// <summary>The pay-in-cash offer, shown when the countdown has run out.</summary>
    public GameObject? PayCashPanel;

    /// <summary>The watch-video offer, shown while the countdown runs.</summary>
    public GameObject? WatchVideoPanel;
    public bool timesUp;
    public int fine;
    public string des = string.Empty;

    public void setDetails(string message, int amount)
    {
        fineTxt = amount.ToString(CultureInfo.InvariantCulture);
        fine = amount;
        StopAllCoroutines();
        StartCoroutine(typeDescription(message ?? string.Empty));
    }

    public IEnumerator typeDescription(string desc)
    {
        des = desc;
        descriptionTxt = string.Empty;
        for (int i = 0; i < desc.Length; i++)
        {
            descriptionTxt = desc[..(i + 1)];
            yield return WaitForEndOfFrame.Instance;
        }
    }

    public abstract void watchVideo();

    /// <summary>The pay button's action: the recovery fee (death) or the fine (arrest).</summary>
    protected abstract void Pay();

    /// <summary>The rewarded video's result; neither panel acts on it.</summary>
    public void CallBackForVideo(int status)
    {
    }

    protected override void OnEnable()
    {
        AdsManager.Instance?.OnGameFail();
        if (WatchVideoPanel != null) WatchVideoPanel.SetActive(true);
        ButtonBinding.Rebind(PayFineBtn, Pay);
        ButtonBinding.Rebind(WatchVideoBtn, watchVideo);
    }

    protected override void Update()
    {
        if (timesUp) return;
        timeToPay -= Time.DeltaTime;
        if (timeToPay < 0f)
        {
            timeToPay = 0f;
            timesUp = true;
            if (WatchVideoPanel != null) WatchVideoPanel.SetActive(false);
            if (PayCashPanel != null) PayCashPanel.SetActive(true);
        }
        TimeTxt = DurationFormat.Format(timeToPay);
    }

    protected void Close() => GameObject.SetActive(false);
}
