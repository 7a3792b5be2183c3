using Wakehouse.Game.Player;

namespace Wakehouse.Bot.Autoplay;

/// <summary>
/// The keys the bot presses: the action map's defaults, the keys a new player is told about. A bot plays in
/// a data folder of its own, where nobody rebound them.
/// </summary>
public static class AutoplayKeys
{
    public static readonly Key Forward = ActionMap.DefaultKey(PlayerAction.Forward).Key;
    public static readonly Key Back = ActionMap.DefaultKey(PlayerAction.Back).Key;
    public static readonly Key Left = ActionMap.DefaultKey(PlayerAction.Left).Key;
    public static readonly Key Right = ActionMap.DefaultKey(PlayerAction.Right).Key;
    public static readonly Key Hurry = ActionMap.DefaultKey(PlayerAction.Hurry).Key;
    public static readonly Key Act = ActionMap.DefaultKey(PlayerAction.Act).Key;
    public static readonly Key Drop = ActionMap.DefaultKey(PlayerAction.Drop).Key;
    public static readonly Key Hide = ActionMap.DefaultKey(PlayerAction.Hide).Key;
}
