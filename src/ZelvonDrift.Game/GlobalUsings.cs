global using System.Numerics;
global using ZelvonDrift.Engine;
global using Object = ZelvonDrift.Engine.Object;
global using Random = ZelvonDrift.Engine.Random;
global using Debug = ZelvonDrift.Engine.Debug;
