using System.Text.Json.Serialization;

namespace PigSiege.Engine.Services;

// The engine's files are read and written through type information made at build time: a natively
// compiled game has no reflection to serialize with. The options are the ones the files were first
// written with, so the files stay the same byte for byte.

/// <summary>"game-settings.json": indented, every member written.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(BuildSettings))]
internal sealed partial class SettingsJson : JsonSerializerContext;

/// <summary>The local board: a plain array of scores.</summary>
[JsonSerializable(typeof(int[]))]
internal sealed partial class BoardJson : JsonSerializerContext;
