// The engine's layers, each in its own namespace, are used throughout every project above the engine; each links this one file.
global using PigSiege.Engine.Agents;
global using PigSiege.Engine.Audio;
global using PigSiege.Engine.Core;
global using PigSiege.Engine.Hosting;
global using PigSiege.Engine.Input;
global using PigSiege.Engine.Paths;
global using PigSiege.Engine.Physics;
global using PigSiege.Engine.Preferences;
global using PigSiege.Engine.Rendering;
global using PigSiege.Engine.Services;
global using PigSiege.Engine.UI;
