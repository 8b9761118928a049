namespace ZelvonDrift.Platform.Ads;

/// <summary>What the mediation service knows about a shown ad.</summary>
public sealed record AdInfo(string NetworkName, string Placement);
