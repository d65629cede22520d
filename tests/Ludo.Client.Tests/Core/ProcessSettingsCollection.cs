namespace Ludo.Client.Tests.Core;

/// <summary>
/// Tests that change process-wide settings (the settings store's folder, the device id source)
/// never run in parallel with each other or with anything else.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessSettingsCollection
{
    public const string Name = "Process settings";
}
