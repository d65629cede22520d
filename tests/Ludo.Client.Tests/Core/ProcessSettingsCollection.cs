namespace Ludo.Client.Tests.Core;

/// <summary>
/// Tests that change what is still one per process (an environment variable, the asset bundles'
/// folders, the link opener) never run in parallel with each other or with anything else. Everything
/// else a test changes belongs to its own host's services.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessSettingsCollection
{
    public const string Name = "Process settings";
}
