namespace CropSlide.Tests;

/// <summary>Tests that touch the engine's process-wide state run one at a time in this collection.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection;
