namespace ZelvonDrift.Engine;

/// <summary>A run of opaque items with the same mesh, material and winding: <see cref="Count"/> items from <see cref="First"/>.</summary>
public readonly record struct DrawBatch(int First, int Count);
