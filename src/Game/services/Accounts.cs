namespace ConcreteCrown.Game.Services;

/// <summary>The publisher accounts whose privacy policies the menus link to (names and addresses are settings).</summary>
public enum Accounts
{
    None = 0,
    Account1 = 1,
    Account2 = 2,
    Account3 = 3,
    Account4 = 4,
    Account5 = 5,
    Account6 = 6,
    Account7 = 7,
    Account8 = 8,
}
