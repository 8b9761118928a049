namespace ZelvonDrift.Platform.Review;

/// <summary>What a granted review request hands to the launch.</summary>
public sealed record ReviewInfo(string FlowId);
