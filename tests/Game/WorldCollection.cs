namespace CropSlide.Tests;

/// <summary>Tests that touch process-wide statics (engine world, log sinks, readers) run here, one at a time.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection
{
}
