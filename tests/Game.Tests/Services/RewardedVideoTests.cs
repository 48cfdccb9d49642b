/*
 * Checks what a rewarded video gives for being watched and what it withholds when skipped. Each
 * test builds its own AdsWorld with consent already stored, clicks a watch button, then presses
 * the action button of the ad card on the stand. Time passes as the host runs, so how long it runs
 * before that press decides between a skip and a reward. The result is read back from the stored
 * TotalCash or, on the death panel, from whether the player is still dead.
 */
namespace ConcreteCrown.Game.Tests.Services;

public sealed class RewardedVideoTests
{
    [Fact]
    public void The_main_menus_video_pays_50_only_when_watched_to_the_end()
    {
        using var world = new AdsWorld(store =>
        {
            store.SetString(AdsManager.ConsentReceivedKey, "true");
            store.SetInt("TotalCash", 1000);
        });
        Button watch = AdsWorld.Find<MainMenu>().WatchVideoBtn!;
        Assert.True(watch.GameObject.ActiveInHierarchy);

        world.Click(watch);
        // Half a second is short of RewardedSeconds, so this press is a skip and the 1000 stays as
        // it was.
        LocalAdCard skipped = Assert.IsType<LocalAdCard>(world.Stand.Showing);
        world.Host.RunFor(0.5f);
        world.Click(skipped.ActionButton!);
        Assert.Equal(1000, world.Host.Store.GetInt("TotalCash"));

        world.Click(watch);
        LocalAdCard watched = Assert.IsType<LocalAdCard>(world.Stand.Showing);
        // The extra 0.2 s carries the showing past RewardedSeconds, so the same button now pays:
        // 1000 + 50 = 1050. The exact total also shows that the skipped showing paid nothing late.
        world.Host.RunFor(world.Readiness.RewardedSeconds + 0.2f);
        world.Click(watched.ActionButton!);
        Assert.Equal(1050, world.Host.Store.GetInt("TotalCash"));

    }

    [Fact]
    public void With_no_video_ready_anywhere_the_menu_says_so_and_pays_nothing()
    {
        var readiness = new LocalAdReadiness();
        // All three kinds are turned off, because one still loading could be shown in place of the
        // message.
        foreach (LocalAdKind kind in new[] { LocalAdKind.VideoRewarded, LocalAdKind.RewardedVideo, LocalAdKind.SecondRewardedVideo }) readiness.SetLoads(kind, false);
        using var world = new AdsWorld(store => store.SetString(AdsManager.ConsentReceivedKey, "true"), readiness);
        // This store sets no TotalCash, so the starting amount is read rather than assumed.
        int cash = world.Host.Store.GetInt("TotalCash");

        world.Click(AdsWorld.Find<MainMenu>().WatchVideoBtn!);

        Assert.Null(world.Stand.Showing);
        Assert.Equal("NO VIDEO", AdsWorld.Find<AlertBox>().titleTxt!.Text);
        Assert.Equal(cash, world.Host.Store.GetInt("TotalCash"));
    }

    [Fact]
    public void On_the_death_panel_a_watched_video_gets_the_player_up_without_the_fee_and_a_skipped_one_does_not()
    {
        using var world = new AdsWorld(
            store =>
            {
                store.SetString(AdsManager.ConsentReceivedKey, "true");
                store.SetInt("TotalCash", 900);
            },
            scene: GameScenes.Gameplay);
        GameObject player = RZ_GameController.Instance!.player!;
        PlayerDeadUI panel = GameObject.FindObjectOfType<UIManager>()!.playerDeadUI!;
        CharacterHealth health = player.GetComponent<CharacterHealth>()!;
        // Damage above MaxHealth kills in one blow whatever health the player has; the step after
        // it lets the panel open.
        health.TakeDamage(health.MaxHealth + 10f);
        world.Host.Step();
        Assert.True(panel.GameObject.ActiveSelf);
        // The game-fail placement showed its interstitial as the panel opened.
        world.Stand.Showing?.Press();
        world.Host.Step();
        Button watch = panel.WatchVideoBtn!.GetComponent<Button>()!;

        world.Click(watch);
        // No time runs between the two clicks, so this is a skip: the player stays dead and the
        // panel stays up for a second try.
        world.Click(Assert.IsType<LocalAdCard>(world.Stand.Showing).ActionButton!);
        Assert.True(player.GetComponent<IPlayerCharacter>()!.IsDead);
        Assert.True(panel.GameObject.ActiveSelf);

        world.Click(watch);
        LocalAdCard video = Assert.IsType<LocalAdCard>(world.Stand.Showing);
        world.Host.RunFor(world.Readiness.RewardedSeconds + 0.2f);
        world.Click(video.ActionButton!);

        Assert.False(player.GetComponent<IPlayerCharacter>()!.IsDead);
        Assert.False(panel.GameObject.ActiveSelf);
        // Still the 900 stored at the start, so getting up cost nothing.
        Assert.Equal(900, world.Host.Store.GetInt("TotalCash"));
    }
}
