using System.Reflection;
using Vorlick.Engine;
using Vorlick.Game.Tests.Support;
using Vorlick.Game.Run;

namespace Vorlick.Game.Tests.Core;

/// <summary>
/// The game scene holds every manager the game reaches by type, so that no `instance` look-up in a run can
/// find none; a scene without one says which when it is asked for.
/// </summary>
public sealed class SceneManagersTests
{
    private static IEnumerable<Type> Managers() => typeof(GameManager).Assembly.GetTypes()
        .Where(t => !t.IsAbstract && t.BaseType is { IsGenericType: true } b && b.GetGenericTypeDefinition() == typeof(Singleton<>));

    [Fact]
    public void The_built_game_scene_holds_every_manager_of_the_game()
    {
        var managers = Managers().ToList();
        Assert.True(managers.Count >= 25, $"only {managers.Count} manager types found");
        using var host = new GameHost();
        var scene = host.StartGameScene();
        var get = typeof(Scene).GetMethod(nameof(Scene.Get))!;
        var missing = managers.Where(t => get.MakeGenericMethod(t).Invoke(scene, null) == null).Select(t => t.Name).ToList();
        Assert.True(missing.Count == 0, "not in the game scene: " + string.Join(", ", missing));
    }

    [Fact]
    public void Asking_a_scene_without_a_manager_names_the_missing_type()
    {
        using var host = new GameHost();
        host.StartGameScene();
        host.Scene.Destroy(host.Scene.Find("ReviveManager")!);
        host.Runner.Step();
        var e = Assert.Throws<MissingManagerException>(() => Vorlick.Game.Rivals.ReviveManager.instance);
        Assert.Contains("ReviveManager", e.Message);
    }
}
