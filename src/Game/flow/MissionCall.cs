using System.Globalization;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Flow;

/// <summary>
/// The mission offer: the drawn mission's objective, reward and time, with accept and decline.
/// The text fields hold what the labels show; the buttons' presses call <see cref="AcceptMission"/>
/// and <see cref="DeclineMission"/>.
/// </summary>
public sealed class MissionCall : Behaviour
{
    public const string KillingTimePattern = DurationFormat.Pattern;
    public const string GangsterTimePattern = DurationFormat.Pattern;
    public const string RidingTimePattern = DurationFormat.Pattern;

    /// <summary>The dialog's first face, shown when it opens.</summary>
    public GameObject? MessageBox;

    /// <summary>The second face with the details, hidden when it opens.</summary>
    public GameObject? MissionBody;
    public string ObjectiveTxt = string.Empty;
    public string RewardTxt = string.Empty;
    public string TimeTxt = string.Empty;
    public GameObject? AcceptBtn;
    public GameObject? DeclineBtn;

    /// <summary>On the first face: turns to the details.</summary>
    public GameObject? DetailsBtn;

    /// <summary>On the first face: turns the offer down without reading it.</summary>
    public GameObject? CloseBtn;

    /// <summary>Opens (true) or closes (false) the dialog.</summary>
    public void setMission(bool show) => GameObject.SetActive(show);

    /// <summary>Offer of a survival mission.</summary>
    public void setMission(string objective, int reward, float time) =>
        Fill(objective, reward, DurationFormat.Format(KillingTimePattern, time));

    /// <summary>Offer of a gangster-killing mission; the HUD's counter shows the target.</summary>
    public void setMission(string objective, int reward, float time, int totalTarget) =>
        Fill(objective, reward, DurationFormat.Format(GangsterTimePattern, time));

    /// <summary>Offer of a riding mission; <paramref name="ridingType"/> heads the objective.</summary>
    public void setMission(string objective, int reward, float totalRidingTime, string ridingType) =>
        Fill(ridingType + ": " + objective, reward, DurationFormat.Format(RidingTimePattern, totalRidingTime));

    public void AcceptMission()
    {
        GameObject.SetActive(false);
        GameManager.Instance?.AcceptedMission();
    }

    /// <summary>Closes the dialog; the drawn mission stays current until the next offer.</summary>
    public void DeclineMission() => GameObject.SetActive(false);

    /// <summary>Turns from the first face to the details.</summary>
    public void ShowMissionBody()
    {
        if (MessageBox != null) MessageBox.SetActive(false);
        if (MissionBody != null) MissionBody.SetActive(true);
    }

    protected override void OnEnable()
    {
        if (MessageBox != null) MessageBox.SetActive(true);
        if (MissionBody != null) MissionBody.SetActive(false);
        ButtonBinding.Rebind(DeclineBtn, DeclineMission);
        ButtonBinding.Rebind(CloseBtn, DeclineMission);
        ButtonBinding.Rebind(DetailsBtn, ShowMissionBody);
    }

    private void Fill(string objective, int reward, string time)
    {
        ObjectiveTxt = objective;
        RewardTxt = "$ " + reward.ToString(CultureInfo.InvariantCulture);
        TimeTxt = time;
        ButtonBinding.Rebind(AcceptBtn, AcceptMission);
    }
}
