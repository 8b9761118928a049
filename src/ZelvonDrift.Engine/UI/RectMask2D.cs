namespace ZelvonDrift.Engine;

/// <summary>Clips everything below to this rectangle, for drawing and for the pointer (scroll views).</summary>
public sealed class RectMask2D : Behaviour;
