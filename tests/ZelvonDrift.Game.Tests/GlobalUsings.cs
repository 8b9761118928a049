global using System.Numerics;
global using Xunit;
global using ZelvonDrift.Tests.Support;
global using ZelvonDrift.Engine;
global using Object = ZelvonDrift.Engine.Object;
global using Random = ZelvonDrift.Engine.Random;
global using Debug = ZelvonDrift.Engine.Debug;

// Engine and game state are static; tests take turns with them.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
