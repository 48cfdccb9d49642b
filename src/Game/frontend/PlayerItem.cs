/*
 * Holds one shop character's details and writes its name, description and price into the labels of
 * its page. Nothing here calls UpdateUI, so a changed value shows only after the next call; a
 * label that is not set is skipped.
 */
using System.Globalization;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Frontend;

/// <summary>One character of the shop, with the widgets of its page.</summary>
public sealed class PlayerItem
{
    public string Name = "Player Name";
    public string Description = "Please add description";
    public int CashValue = 550;
    public Label? NameTxt;
    public Label? DescriptionTxt;
    public Label? CashValueTxt;
    public Button? CashBtn;
    public Toggle? Selected;
    public Label? playerText;
    public bool isPurchased;

    public void UpdateUI()
    {
        if (NameTxt != null) NameTxt.Text = Name;
        if (DescriptionTxt != null) DescriptionTxt.Text = Description;
        if (CashValueTxt != null) CashValueTxt.Text = CashValue.ToString(CultureInfo.InvariantCulture);
    }
}
