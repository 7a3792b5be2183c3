namespace Wakehouse.Backend;

/// <summary>Who a verified social token speaks for: the network and its id of the player.</summary>
public readonly record struct SocialIdentity(string Provider, string Subject);
