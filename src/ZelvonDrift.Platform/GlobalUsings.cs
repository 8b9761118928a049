global using System.Numerics;
global using ZelvonDrift.Engine;
global using Debug = ZelvonDrift.Engine.Debug;
global using Object = ZelvonDrift.Engine.Object;
