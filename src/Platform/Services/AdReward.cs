namespace Railshot.Platform.Services;

/// <summary>The reward a rewarded ad reports; the game pays its own amount instead.</summary>
public sealed record AdReward(string Label, int Amount);
