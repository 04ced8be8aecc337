global using Pinfall.Baking;
global using Pinfall.Levels;
global using Pinfall.Play;
