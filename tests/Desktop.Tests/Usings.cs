global using Pinfall.Desktop;
global using Pinfall.TestSupport;
global using Pinfall.Baking;
global using Pinfall.Levels;
global using Pinfall.Play;
