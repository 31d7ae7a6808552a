/*
 * Tests how the game's start-up joins the presenters to the runtime. One group of tests reads
 * PresenterRegistry.CreationOrder, makes fresh objects from its entries and compares their types
 * with those found by reflection in the built assemblies. The other group drives the static
 * SPlayer: RuntimeWorld.ResetForTests empties its registry, then either CheckInit runs on nothing
 * or GameEntry.Boot fills it again. SPlayer is shared static state, so each test opens a TestHost
 * first and disposes it at the end.
 */
using System.Reflection;
using CropSlide.Economy.Config;
using CropSlide.Economy.Reward;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Events;
using CropSlide.Sdk.Ads;
using CropSlide.Sdk.Bridge;
using CropSlide.Startup;

namespace CropSlide.Tests.Startup;

/// <summary>The start-up is the one place that knows every feature; the runtime underneath knows none.</summary>
[Collection("World")]
public sealed class CompositionTests
{
    /// <summary>
    /// Creating the host already sets SPlayer.registry, hence the same-object check before the
    /// reset. With the registry emptied, CheckInit must still report that initialisation is
    /// complete and leave no presenter behind.
    /// </summary>
    [Fact]
    public void The_runtime_alone_starts_no_presenter_and_the_game_world_hands_it_the_registry()
    {
        using var host = new TestHost();
        Assert.Same(PresenterRegistry.CreationOrder, SPlayer.registry);

        RuntimeWorld.ResetForTests();
        Assert.Empty(SPlayer.registry);
        SPlayer.instance.CheckInit();
        Assert.True(SPlayer.instance.isInitAllPresenter);
        Assert.Empty(SPlayer.s_presenters);
    }

    [Fact]
    public void The_registry_creates_every_game_presenter_once_the_configuration_first_the_ads_second_the_ledger_last()
    {
        using var host = new TestHost();
        var created = RegistryTypes();
        // Distinct keeps the first of equal types in order, so the two sequences match only when
        // no type is registered twice.
        Assert.Equal(created.Distinct(), created);
        var game = GamePresenterTypes();
        // Compares as sets in both directions; the message lists each side's surplus, so a
        // forgotten registration and a stray one can be told apart.
        Assert.True(game.SetEquals(created),
            "not registered: " + string.Join(", ", game.Except(created)) + "; registered but not a game presenter: " + string.Join(", ", created.Except(game)));
        Assert.Equal(new[] { typeof(CoreDataPresenter), typeof(AdSdkPresenter) }, created.Take(2));
        Assert.Equal(typeof(RewardPresenter), created[^1]);
    }

    // The classes the registry creates, in its order (fresh objects, registered nowhere); each row names the class it makes.
    private static List<Type> RegistryTypes() => PresenterRegistry.CreationOrder.Select(entry =>
    {
        // An entry states its type separately from its factory, and the two must agree exactly: a
        // factory returning a subclass fails here.
        var made = entry.create().GetType();
        Assert.Equal(entry.type, made);
        return made;
    }).ToList();

    [Fact]
    public void Every_presenter_with_a_listener_hands_it_over_so_a_closing_view_is_unsubscribed_there()
    {
        using var host = new TestHost();
        var missing = new List<string>();
        foreach (var entry in PresenterRegistry.CreationOrder)
        {
            var presenter = entry.create();
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
            // Looks for a public field first and falls back to a property of the same name; a
            // presenter with neither gives null and is passed over.
            var own = entry.type.GetField("listener", flags)?.GetValue(presenter)
                      ?? entry.type.GetProperty("listener", flags)?.GetValue(presenter);
            if (own is ISRemoveAbleContainer && !ReferenceEquals(own, presenter.listenerContainer)) missing.Add(entry.type.Name);
        }
        Assert.Empty(missing);
    }

    // Every concrete presenter class of the game's assemblies next to the tests; the tests' own fixture presenters are not the game's.
    private static HashSet<Type> GamePresenterTypes()
    {
        // Assembly.GetAssemblyName in the query below reads only a file's identity, so the test
        // assemblies are dropped by name before anything is loaded.
        var notGame = new[] { typeof(CompositionTests).Assembly.GetName().Name, typeof(TestHost).Assembly.GetName().Name };
        return Directory.EnumerateFiles(AppContext.BaseDirectory, "CropSlide.*.dll")
            .Select(AssemblyName.GetAssemblyName)
            .Where(name => !notGame.Contains(name.Name))
            .Select(Assembly.Load)
            .SelectMany(a => a.GetTypes())
            .Where(t => t is { IsClass: true, IsAbstract: false } && t.IsSubclassOf(typeof(SPresenter)))
            .ToHashSet();
    }

    [Theory]
    [InlineData(BridgeChoice.Empty, true)]
    [InlineData(BridgeChoice.Auto, false)]
    public void Boot_takes_the_bridge_from_the_options_and_starts_the_game_presenters(BridgeChoice choice, bool emptyPackage)
    {
        using var host = new TestHost();
        RuntimeWorld.ResetForTests(); // nothing handed over yet: the boot must do it
        GameEntry.Boot(new GameOptions { bridge = choice });
        host.RunUntil(() => SPlayer.instance.isInitAllPresenter);

        Assert.Equal(choice, Mgr.bridgeChoice);
        Assert.Equal(emptyPackage, Mgr.Instance.IsEmptyPackage);
        Assert.Equal(emptyPackage, SPlayer.IsEmptyPackage);
        // Sorted by priority, highest first: the ads, then the configuration, then the features in creation order.
        var ticks = SPlayer.s_presenters.Select(p => (type: p.GetType(), priority: p.Priority())).ToList();
        Assert.Equal(new[] { (typeof(AdSdkPresenter), 1000), (typeof(CoreDataPresenter), 100) }, ticks.Take(2));
        Assert.All(ticks.Skip(2), t => Assert.Equal(0, t.priority));
        // The remaining presenters share priority 0, so they must keep the registry's order among
        // themselves: sorting by priority may not shuffle ties.
        Assert.Equal(RegistryTypes().Where(t => t != typeof(AdSdkPresenter) && t != typeof(CoreDataPresenter)), ticks.Skip(2).Select(t => t.type));
    }
}
