namespace Railshot.Platform.Services;

/// <summary>What the ad service reports about one ad.</summary>
public sealed record AdInfo(string AdUnitId, string NetworkName, double Revenue);
