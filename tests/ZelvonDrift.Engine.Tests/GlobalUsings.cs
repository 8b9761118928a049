global using System.Numerics;
global using Xunit;
global using ZelvonDrift.Tests.Support;
global using ZelvonDrift.Engine;
global using Object = ZelvonDrift.Engine.Object;
global using Random = ZelvonDrift.Engine.Random;
global using Debug = ZelvonDrift.Engine.Debug;

// The engine keeps one global world, as the game expects; tests take turns with it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
