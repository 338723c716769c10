namespace Cupfall.App.Tests.Support;

/// <summary>Runs that replay a seeded match to an exact result run after the others, with nothing beside them:
/// the physics library numbers its bodies from one counter for the whole process, so worlds stepping beside a
/// run change the numbers its contacts are ordered by, and with them the rolls of a seeded match.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Seeded match replays, alone";
}
