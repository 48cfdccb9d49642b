using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Frontend;

/// <summary>The menu's message box: a title, a text and one button whose action is named by a string.</summary>
public sealed class AlertBox : Behaviour
{
    public const string CloseAction = "ok";

    public Label? titleTxt;
    public Label? descTxt;
    public Label? btnTxt;
    public Button? actionBtn;
    public string actionOfBtn = string.Empty;

    /// <summary>Fills the box and shows it.</summary>
    public void Setup(string title, string des, string btnString, string action)
    {
        if (titleTxt != null) titleTxt.Text = title ?? string.Empty;
        if (descTxt != null) descTxt.Text = des ?? string.Empty;
        if (btnTxt != null) btnTxt.Text = btnString ?? string.Empty;
        actionOfBtn = action ?? string.Empty;
        GameObject.SetActive(true);
    }

    /// <summary>"ok" closes the box; no other action is known, so the box stays.</summary>
    public void DoAction()
    {
        if (actionOfBtn == CloseAction) GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (actionBtn == null) return;
        actionBtn.OnClick.RemoveAllListeners();
        actionBtn.OnClick.AddListener(DoAction);
    }

    protected override void OnDisable()
    {
        if (actionBtn != null) actionBtn.OnClick.RemoveAllListeners();
    }
}
