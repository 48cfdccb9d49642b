using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Combat.Police;

/// <summary>
/// The police threat meter: a bar that moves towards the threat level and a police icon that
/// blinks red and blue once the threat is at its maximum. <see cref="fillAmount"/> and
/// <see cref="iconColor"/> are the state; the bar and icon images show them.
/// </summary>
public sealed class PoliceFine : Behaviour
{
    /// <summary>The siren's blink: the blend factor ping-pongs over this many seconds each way.</summary>
    public const float SirenPingPong = 2f;

    /// <summary>Colour the police icon shows.</summary>
    public Color iconColor = Color.White;

    /// <summary>How full the threat bar is drawn, 0..1.</summary>
    public float fillAmount;
    public bool OnSiren;
    public bool OnActive;
    public int maxThreatLevel = 3;
    public float targetFill;

    /// <summary>The pay-fine button; pressing it calls <see cref="PayMyFine"/>.</summary>
    public GameObject? payingFineBtn;

    /// <summary>The police icon; its colour shows the state.</summary>
    public Image? iconPolice;

    /// <summary>The bar whose fill amount shows the threat.</summary>
    public Image? ThreatLevelFiller;

    public void setThreatLevel(int level)
    {
        OnActive = true;
        targetFill = level / (float)Math.Max(1, maxThreatLevel);
        // A lower level never silences the siren; only deactivation does.
        if (level >= maxThreatLevel) OnSiren = true;
        else iconColor = Color.White;
        Show();
    }

    /// <summary>Ends the pursuit; the cash is not touched.</summary>
    public void PayMyFine()
    {
        GameManager.Instance?.setPoliceStatus(false);
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!OnActive) return;
        float goal = Math.Clamp(targetFill, 0f, 1f);
        float step = Time.DeltaTime;
        fillAmount = fillAmount < goal ? MathF.Min(goal, fillAmount + step) : MathF.Max(goal, fillAmount - step);
        if (OnSiren) iconColor = Color.Lerp(Color.Red, Color.Blue, Math.Clamp(PingPong(Time.Elapsed, SirenPingPong), 0f, 1f));
        Show();
    }

    protected override void OnEnable() => ButtonBinding.Rebind(payingFineBtn, PayMyFine);

    protected override void OnDisable()
    {
        OnSiren = false;
        OnActive = false;
        maxThreatLevel = 3;
        targetFill = 0f;
    }

    private void Show()
    {
        if (iconPolice != null) iconPolice.Color = iconColor;
        if (ThreatLevelFiller != null) ThreatLevelFiller.FillAmount = fillAmount;
    }

    private static float PingPong(float t, float length)
    {
        float cycle = t % (2f * length);
        return cycle <= length ? cycle : 2f * length - cycle;
    }
}
