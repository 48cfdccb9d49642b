namespace ConcreteCrown.Game.Content.Missions;

/// <summary>What the phone caller says, and what the player says before choosing: lines that fit a yes as well as a no.</summary>
public static class PhoneLines
{
    public static string[] Caller() =>
    [
        "Boss, the crew on Fifth Street wants a word. You in?",
        "Got a job for you. Quick cash, no questions.",
        "The docks are busy tonight. Interested?",
        "Someone is moving in on our blocks. Want to handle it?",
    ];

    public static string[] Player() =>
    [
        "Talk to me.",
        "Depends on the money.",
        "Go on, I'm listening.",
        "Who gave you this number?",
    ];
}
