/*
 * Keeps tests that share static state from running in parallel.
 */
namespace CropSlide.Tests;

[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection { }
