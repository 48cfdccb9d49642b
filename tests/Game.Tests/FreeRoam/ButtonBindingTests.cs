/*
 * Checks that ButtonBinding.Rebind replaces whatever listeners a button holds with the one given,
 * by preparing a bare button in an empty scene, rebinding it and pressing it once.
 */
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.FreeRoam;

public sealed class ButtonBindingTests
{
    // What the button holds before the rebind: nothing, the same handler, another one, or the same among others.
    public static TheoryData<string> Before => ["none", "same", "other", "same and other", "same twice"];

    [Theory]
    [MemberData(nameof(Before))]
    public void A_rebound_button_calls_only_the_new_handler_once(string before)
    {
        using var host = new HeadlessHost(engine => engine.Scenes.Register("Empty", 0, _ => { }));
        host.LoadScene("Empty");
        var go = new GameObject("Button");
        Button button = go.AddComponent<Button>();
        int mine = 0, others = 0;
        Action handler = () => mine++;
        Action other = () => others++;
        // "none" matches no case and leaves the button without a listener.
        switch (before)
        {
            case "same": button.OnClick.AddListener(handler); break;
            case "other": button.OnClick.AddListener(other); break;
            case "same and other": button.OnClick.AddListener(handler); button.OnClick.AddListener(other); break;
            case "same twice": button.OnClick.AddListener(handler); button.OnClick.AddListener(handler); break;
        }

        ButtonBinding.Rebind(go, handler);
        button.Press();

        // One handler left, called once, the other not at all. For "same twice", removing only one
        // copy before adding would give 2 and 2.
        Assert.Equal((1, 1, 0), (ButtonBinding.HandlerCount(go), mine, others));
    }
}
