global using ZelvonDrift.Tests.Support;
global using System.Numerics;
global using Xunit;
global using ZelvonDrift.Engine;
global using Object = ZelvonDrift.Engine.Object;
global using Debug = ZelvonDrift.Engine.Debug;

// One native window per process: window tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
