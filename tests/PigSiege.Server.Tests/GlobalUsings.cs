// The engine's layers, each in its own namespace, as the game's projects use them.
global using PigSiege.Engine.Core;
global using PigSiege.Engine.Hosting;
global using PigSiege.Engine.Input;
global using PigSiege.Engine.Services;
