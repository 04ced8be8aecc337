global using Pinfall.Desktop;
global using Pinfall.TestSupport;
