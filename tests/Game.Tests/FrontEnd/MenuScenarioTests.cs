/*
 * Follows a player through the main menu: first run, buying and switching characters, volumes,
 * missions, and leaving for the gameplay scene and coming back. Each test builds its own
 * MenuScene, and where a history is needed a callback writes it into the profile store first. Most
 * steps press real buttons, and the outcome is checked both in the store and on what the page
 * shows. Glides and scene loads take frames, so tests wait with RunUntil, whose result tells
 * whether the condition came true within the given seconds. PlayMode.Chosen carries the chosen
 * mode from the menu to the loading panel's test.
 */
using ConcreteCrown.Game.Content.Characters;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Flow.Profile;
using ConcreteCrown.Game.Frontend;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.FrontEnd;

/// <summary>The main menu played through its real scene, pressing its buttons with the pointer.</summary>
public sealed class MenuScenarioTests
{
    /// <summary>
    /// Prefers the label on a descendant called "Value", as the chips have. If there is no such
    /// descendant, or it carries no label, the label on the named object itself is taken.
    /// </summary>
    private static Label LabelOf(string objectName) => MenuScene.Named(objectName).Transform.FindDeep("Value")?.GameObject.GetComponent<Label>()
        ?? MenuScene.Named(objectName).GetComponent<Label>()!;

    /// <summary>
    /// Throws unless exactly one shop entry has the name.
    /// </summary>
    private static PlayerItem Item(string name) => MenuScene.Find<Shopping>().Players.Single(p => p.Name == name);

    [Fact]
    public void The_first_run_shows_the_starting_cash_and_gold_with_the_first_character_selected()
    {
        using var menu = new MenuScene();

        Assert.Equal("$ 5000", LabelOf("CashChip").Text);
        Assert.Equal("+50", LabelOf("GoldChip").Text);
        // The starter is whoever stands first in the catalogue, so reordering the catalogue
        // changes who is selected on a first run.
        string first = PlayableCharacters.All[0].Name;
        Assert.Equal(first, MenuScene.Named("SelectedPlayerName").GetComponent<Label>()!.Text);
        Assert.Equal(first, menu.Store.GetString(ProfileKeys.SelectedPlayer));
        // The default of -1 keeps a missing key from passing for index 0.
        Assert.Equal(0, menu.Store.GetInt(ProfileKeys.CurrentPlayer, -1));
        Assert.Equal(Shopping.SelectedStatus, menu.Store.GetString(ProfileKeys.StatusOf(first)));
        // The other characters get an explicit status written on the first run; their keys are not
        // left missing.
        foreach (PlayableCharacter other in PlayableCharacters.All.Skip(1))
        {
            Assert.Equal(Shopping.Unpurchased, menu.Store.GetString(ProfileKeys.StatusOf(other.Name)));
        }
        // The selected character stands on the stage, alone.
        GameObject players = MenuScene.Named("Players");
        Assert.Equal([true, false, false, false], players.Transform.Children.Select(c => c.GameObject.ActiveSelf));
        Assert.Empty(menu.Errors);
    }

    /// <summary>
    /// The offset is added to the price, so 0 is exactly enough and leaves nothing, while -1 is one
    /// short and must be refused. Together they pin the comparison at its boundary.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Buying_a_character_takes_exactly_its_price_or_says_there_is_not_enough(int cashBeyondPrice, bool bought)
    {
        PlayableCharacter wanted = PlayableCharacters.All[2];
        int cash = wanted.Price + cashBeyondPrice;
        using var menu = new MenuScene(store => store.SetInt(ProfileKeys.TotalCash, cash));
        menu.Open(Page.Shop);
        // Two presses of the shop's next arrow reach the third character.
        menu.Click(MenuScene.Named("Next").GetComponent<Button>()!);
        // The glide has to end before the next press, so that the two presses count as two pages.
        menu.Host.RunUntil(() => !menu.ShopView.IsGliding, 3f);
        menu.Click(MenuScene.Named("Next").GetComponent<Button>()!);
        menu.Host.RunUntil(() => !menu.ShopView.IsGliding, 3f);
        Assert.Equal(2, menu.ShopView.CurrentPage);
        Assert.True(MenuScene.Named("Players").Transform.GetChild(2).GameObject.ActiveSelf);

        menu.Click(Item(wanted.Name).CashBtn!);

        // The alert opens in both cases; its text tells them apart.
        Assert.True(menu.Alert.GameObject.ActiveSelf);
        string first = PlayableCharacters.All[0].Name;
        if (bought)
        {
            // Buying also selects. The new character becomes the current one, and the one selected
            // before drops back to purchased, so a single character holds the selected status.
            Assert.Equal(0, menu.Store.GetInt(ProfileKeys.TotalCash));
            Assert.Equal("$ 0", LabelOf("CashChip").Text);
            Assert.Equal(Shopping.SelectedStatus, menu.Store.GetString(ProfileKeys.StatusOf(wanted.Name)));
            Assert.Equal(Shopping.Purchased, menu.Store.GetString(ProfileKeys.StatusOf(first)));
            Assert.Equal(2, menu.Store.GetInt(ProfileKeys.CurrentPlayer));
            Assert.Equal(wanted.Name, menu.Store.GetString(ProfileKeys.SelectedPlayer));
            Assert.Equal(Shopping.ChangePlayerText, Item(first).playerText!.Text);
            Assert.Equal(Shopping.CurrentPlayerText, Item(wanted.Name).playerText!.Text);
            Assert.Equal(("Congrats!", $"You have purchased {wanted.Name} successfully"), (menu.Alert.titleTxt!.Text, menu.Alert.descTxt!.Text));
            // Once the character is owned, its buy button gives way to the toggle that selects it.
            Assert.False(Item(wanted.Name).CashBtn!.GameObject.ActiveSelf);
            Assert.True(Item(wanted.Name).Selected!.IsOn);
        }
        else
        {
            // A refusal must leave the cash, both statuses and the current index as they were.
            Assert.Equal(cash, menu.Store.GetInt(ProfileKeys.TotalCash));
            Assert.Equal(Shopping.Unpurchased, menu.Store.GetString(ProfileKeys.StatusOf(wanted.Name)));
            Assert.Equal(Shopping.SelectedStatus, menu.Store.GetString(ProfileKeys.StatusOf(first)));
            Assert.Equal(0, menu.Store.GetInt(ProfileKeys.CurrentPlayer));
            Assert.Equal((Frontend.Shopping.NoCashTitle, Frontend.Shopping.NoCashText), (menu.Alert.titleTxt!.Text, menu.Alert.descTxt!.Text));
            // The wording is also pinned as a literal, since a comparison with the constant alone
            // would pass whatever the constant said.
            Assert.Equal("Not enough cash", menu.Alert.titleTxt.Text);
            Assert.True(Item(wanted.Name).CashBtn!.GameObject.ActiveSelf);
        }

        // "OK" closes the alert.
        menu.Click(menu.Alert.actionBtn!);
        Assert.False(menu.Alert.GameObject.ActiveSelf);
    }

    [Fact]
    public void Owned_characters_stay_owned_when_the_menu_is_loaded_again_and_the_toggle_changes_who_plays()
    {
        using var menu = new MenuScene(store =>
        {
            // Three characters are owned and Rosa, at index 1, is selected. The third is left
            // without a status, and the menu is expected to fill it in as unpurchased.
            store.SetInt(ProfileKeys.TotalCash, 20000);
            store.SetString(ProfileKeys.StatusOf("Vince"), Shopping.Purchased);
            store.SetString(ProfileKeys.StatusOf("Rosa"), Shopping.SelectedStatus);
            store.SetString(ProfileKeys.StatusOf("Dmitri"), Shopping.Purchased);
            store.SetInt(ProfileKeys.CurrentPlayer, 1);
        });

        Assert.Equal([Shopping.Purchased, Shopping.SelectedStatus, Shopping.Unpurchased, Shopping.Purchased],
            PlayableCharacters.All.Select(c => menu.Store.GetString(ProfileKeys.StatusOf(c.Name))));
        // This name was not put into the store above, so the menu itself must have written it on
        // loading.
        Assert.Equal("Rosa", menu.Store.GetString(ProfileKeys.SelectedPlayer));

        menu.Open(Page.Shop);
        // Shop pages follow the catalogue, so page 3 is Dmitri's, and his toggle can be pressed
        // once the glide is over.
        menu.ShopView.OpenScreen(3);
        menu.Host.RunUntil(() => !menu.ShopView.IsGliding, 3f);
        menu.Click(Item("Dmitri").Selected!);

        // Selecting Dmitri moves the selected status from Rosa to him, and she stays owned. The
        // cash checked below does not change, because switching between owned characters is free.
        Assert.Equal([Shopping.Purchased, Shopping.Purchased, Shopping.Unpurchased, Shopping.SelectedStatus],
            PlayableCharacters.All.Select(c => menu.Store.GetString(ProfileKeys.StatusOf(c.Name))));
        Assert.Equal(3, menu.Store.GetInt(ProfileKeys.CurrentPlayer));
        Assert.Equal("Dmitri", menu.Store.GetString(ProfileKeys.SelectedPlayer));
        Assert.Equal(20000, menu.Store.GetInt(ProfileKeys.TotalCash));
    }

    [Fact]
    public void The_settings_page_stores_half_volumes_on_its_first_frame_and_its_sliders_reach_the_music()
    {
        using var menu = new MenuScene();
        Settings settings = MenuScene.Find<Settings>();

        Assert.Equal((1f, 0.5f, 0.5f), (settings.sensitivitySlider!.Value, settings.soundSlider!.Value, settings.musicSlider!.Value));
        // The default of -1 shows that the 0.5 was really stored and is not just what a missing
        // key would return.
        Assert.Equal(0.5f, menu.Store.GetFloat(ProfileKeys.SoundVolume, -1f));
        Assert.Equal(0.5f, menu.Store.GetFloat(ProfileKeys.MusicVolume, -1f));

        SoundController sound = SoundController.Instance!;
        // Setting a slider's value has to raise its change at once, as no frame is stepped before
        // the checks.
        settings.musicSlider.Value = 0.2f;
        settings.soundSlider.Value = 0.7f;
        settings.sensitivitySlider.Value = 3f;
        // The music slider drives both music sources, the menu's and the gameplay's, so both read
        // 0.2. The sound slider drives the effects source, which reads 0.7.
        Assert.Equal((0.2f, 0.2f, 0.7f), (sound.sounds.mainMenuSource!.Volume, sound.sounds.gamePlaySource!.Volume, sound.sounds.tempSource!.Volume));
        Assert.Equal((0.2f, 0.7f, 3f), (menu.Store.GetFloat(ProfileKeys.MusicVolume), menu.Store.GetFloat(ProfileKeys.SoundVolume), menu.Store.GetFloat(ProfileKeys.MouseSensitivity)));

        // The effects volume is every world sound's, not only the clicks'.
        Assert.Equal(0.7f, AudioSystem.For(menu.Host.Engine).EffectsVolume);
        // One range for the sensitivity, the same the pause menu offers.
        Assert.Equal((GameplayPause.MinSensitivity, GameplayPause.MaxSensitivity), (settings.sensitivitySlider.MinValue, settings.sensitivitySlider.MaxValue));
    }

    [Fact]
    public void Play_with_no_character_selected_shows_the_alert_and_stays()
    {
        using var menu = new MenuScene();
        // The first run selects a character by itself, so the state without one has to be forced
        // through the event.
        EventHandlers.updatePlayer(string.Empty);

        menu.Click(MenuScene.Named("PlayBtn").GetComponent<Button>()!);
        // Gives a load that should not have started a few frames to show up before the panel and
        // the scene are checked.
        menu.Host.Step(5);

        Assert.True(menu.Alert.GameObject.ActiveSelf);
        Assert.Equal(("Alert!", "Please select player from the shop to continue.", "Got it"),
            (menu.Alert.titleTxt!.Text, menu.Alert.descTxt!.Text, menu.Alert.btnTxt!.Text));
        Assert.Null(MenuScene.FindDeep(SceneLoading.TemplateName));
        Assert.Equal("MainMenu", menu.SceneName);
    }

    [Fact]
    public void Play_leaves_for_the_gameplay_scene_behind_the_loading_panel()
    {
        using var menu = new MenuScene();
        menu.Click(MenuScene.Named("PlayBtn").GetComponent<Button>()!);

        // Named is called without stepping the host, so the panel must be there as soon as the
        // button has been pressed.
        GameObject panel = MenuScene.Named(SceneLoading.TemplateName);
        Assert.Equal("MainCanvas", panel.Transform.Parent!.GameObject.Name);
        SceneLoading loading = panel.GetComponent<SceneLoading>()!;
        Assert.True(loading.isLoadingScene);
        Assert.Equal(GameType.Free, PlayMode.Chosen);
        Assert.Equal(SceneLoading.LoadingCaption, loading.CaptionTxt!.Text);
        Assert.False(loading.BriefTxt!.GameObject.ActiveSelf, "free roam has no mission brief");

        Assert.True(menu.Host.RunUntil(() => menu.SceneName == "Gameplay", 2f));
        Assert.NotNull(GameObject.Find("GameplayMarker"));
        Assert.Empty(menu.Errors);
    }

    [Fact]
    public void Missions_open_their_page_where_a_chosen_mission_is_stored_and_played_in_mission_mode()
    {
        using var menu = new MenuScene();
        // Marked as done after the scene is built but before the page is opened, so the page has
        // to read the state when it is shown.
        menu.Host.Store.SetInt(GameSession.MissionDonePrefix + "1", 1);
        Button missions = MenuScene.Named("MissionBtn").GetComponent<Button>()!;
        menu.Click(missions);
        menu.Host.Step(30);
        MissionsPage page = GameObject.FindObjectOfType<MissionsPage>()!;
        // A row's index is also its mission number: the key ending in 1 marks row 1 as completed,
        // and row 1 stores 1 when chosen.
        Assert.Equal(6, page.rows.Length);
        Assert.Equal(MissionsPage.CompletedText, page.rows[1].status!.Text);
        Assert.Equal(MissionsPage.NewText, page.rows[2].status!.Text);

        // A completed mission can be chosen again.
        menu.Click(page.rows[1].choose!);
        Assert.Equal(1, menu.Host.Store.GetInt("GameMission"));
        menu.Click(page.playButton!);
        Assert.Equal(GameType.Mission, PlayMode.Chosen);
        // The loading card names the mission and gives its brief.
        SceneLoading loading = MenuScene.Named(SceneLoading.TemplateName).GetComponent<SceneLoading>()!;
        (string _, string name, string brief) = MissionCatalogue.Titles[1];
        Assert.Equal(name, loading.CaptionTxt!.Text);
        Assert.Equal(brief, loading.BriefTxt!.Text);
        Assert.True(loading.BriefTxt.GameObject.ActiveInHierarchy);
        Assert.True(menu.Host.RunUntil(() => menu.SceneName == "Gameplay", 2f));
        // Checked again after the load, because the choice has to survive the change of scene for
        // the mission to be known there.
        Assert.Equal(1, menu.Host.Store.GetInt("GameMission"));
    }

    [Fact]
    public void Missions_say_they_are_coming_while_none_are_available()
    {
        using var menu = new MenuScene();
        // Switched off after the scene is built, so the button must consult the flag when it is
        // pressed and not when it is wired.
        PlayMode.MissionsAvailable = false;
        menu.Click(MenuScene.Named("MissionBtn").GetComponent<Button>()!);
        Assert.Equal(PlayMode.MissionsComingTitle, menu.Alert.titleTxt!.Text);
        Assert.Equal("MainMenu", menu.SceneName);
    }

    [Theory]
    [InlineData("GamePlay")]
    [InlineData("Gameplay")]
    [InlineData("GAMEPLAY")]
    public void The_loading_panel_reaches_a_scene_by_any_spelling_of_its_name(string requested)
    {
        using var menu = new MenuScene();
        // The panel is spawned straight from its template, without the UIController, so its own
        // handling of the name is what is tested.
        GameObject panel = Resources.Load(SceneLoading.TemplateName)!.Spawn();
        ILoadingPanel loader = panel.GetComponent<SceneLoading>()!;

        loader.OpenScene(requested);

        // The scene may report its name in a different spelling from the one requested, so the
        // comparison ignores case as well.
        Assert.True(menu.Host.RunUntil(() => string.Equals(menu.SceneName, requested, StringComparison.OrdinalIgnoreCase), 3f));
        // The panel has to remove itself once the scene has been reached.
        Assert.True(panel.IsDestroyed);
    }

    /// <summary>
    /// Both music sources exist in both scenes, and muting decides which is heard. The controller
    /// must outlive scene changes, and loading the menu again must not leave a second one beside
    /// it.
    /// </summary>
    [Fact]
    public void One_sound_controller_survives_play_and_the_return_and_each_scene_unmutes_its_music()
    {
        using var menu = new MenuScene();
        SoundController first = SoundController.Instance!;
        Assert.False(first.sounds.mainMenuSource!.Mute);
        Assert.True(first.sounds.gamePlaySource!.Mute);

        MenuScene.Find<UIController>().OpenScene("Gameplay");
        Assert.True(menu.Host.RunUntil(() => menu.SceneName == "Gameplay", 2f));
        Assert.Same(first, SoundController.Instance);
        // Swaps the two mutes on the surviving controller: the menu music goes silent and the
        // gameplay music is heard.
        first.PlayGamePlaySound();
        Assert.True(first.sounds.mainMenuSource.Mute);
        Assert.False(first.sounds.gamePlaySource.Mute);

        menu.Host.LoadScene("MainMenu");
        menu.Host.Step(3);
        Assert.Single(GameObject.FindObjectsOfType<SoundController>());
        Assert.Same(first, SoundController.Instance);
        // Nothing in the test asks for the menu music here, so loading the menu scene must have
        // swapped the mutes back.
        Assert.False(first.sounds.mainMenuSource.Mute);
        Assert.True(first.sounds.gamePlaySource.Mute);
        // The music's own object must not be doubled either, or the menu track would play twice
        // over itself.
        Assert.Single(GameObject.FindObjectsOfType<AudioSource>(), s => s.GameObject.Name == "MainMenuMusic");
    }
}
