global using Pinfall.Desktop;
