global using Platform.Backends;
global using Pinfall.TestSupport;
