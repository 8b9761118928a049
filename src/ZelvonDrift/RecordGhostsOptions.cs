namespace ZelvonDrift.App;

/// <summary>What the record-ghosts command was asked for.</summary>
/// <param name="Level">Build index of the level to record on.</param>
/// <param name="Count">Recordings to make, from the weakest driver to the strongest.</param>
/// <param name="Seed">Seeds the batch: the same seed gives the same file.</param>
/// <param name="Out">The store file written; null: the shipped one under assets/Resources.</param>
/// <param name="Frames">Cuts each recording after this many frames (quick checks); null records whole runs.</param>
internal sealed record RecordGhostsOptions(int Level, int Count, int Seed, string? Out, int? Frames);
