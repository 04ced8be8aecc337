global using System.Numerics;
global using Platform;
global using Platform.Backends;
global using Random = Platform.Random;
global using Pinfall.TestSupport;
