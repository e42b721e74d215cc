namespace Tilefall.Platform;

/// <summary>What the ad unit pays for a watched rewarded ad, as set up on the ad service.</summary>
public sealed record Reward(string Type, double Amount);
