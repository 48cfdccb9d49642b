/*
 * Feeds sums to the HUD and compares the cash text, including repeated, negative and zero ones.
 */
using ConcreteCrown.Game.Hud;

namespace ConcreteCrown.Game.Tests.FreeRoam;

public sealed class CashTextTests
{
    [Fact]
    public void The_cash_text_follows_the_sum_and_comes_back_when_overwritten()
    {
        using HudScene scene = HudScene.Load();
        UIManager hud = scene.Hud;
        hud.UpdateCollectedCash(1500);
        string shown = hud.CashTxt;
        hud.UpdateCollectedCash(1500);
        // Same instance, not just equal text: an unchanged sum must not replace the string.
        Assert.Same(shown, hud.CashTxt);

        hud.CashTxt = "x";
        // The sum is still 1500, so remembering only the last sum would leave the "x" standing.
        hud.UpdateCollectedCash(1500);
        Assert.Equal("$ 1500", hud.CashTxt);
        hud.UpdateCollectedCash(-3);
        Assert.Equal("$ -3", hud.CashTxt);
        hud.UpdateCollectedCash(0);
        Assert.Equal("$ 0", hud.CashTxt);
    }
}
