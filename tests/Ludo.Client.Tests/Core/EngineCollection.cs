namespace Ludo.Client.Tests.Core;

/// <summary>
/// Tests that run a headless engine or change process-wide settings (the settings store's folder,
/// the device id source). Only one engine is current at a time, so they never run in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}
