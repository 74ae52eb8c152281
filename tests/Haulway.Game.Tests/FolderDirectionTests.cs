/*
 * Checks the game assembly for type uses that go against the folder order, and checks the checker
 * itself. TypeUses.Of lists which type uses which, FolderDirection.Named turns that into names and
 * namespaces, and BackwardUses returns one sentence per forbidden use. The first test runs this
 * chain on the real assembly; the others feed BackwardUses made-up tuples or scan this test
 * assembly for two small nested types that use a third.
 */
using Haulway.Game.Core;
using Haulway.Game.Tests.Fixtures;

namespace Haulway.Game.Tests;

/// <summary>The game's folders keep their direction: no type uses one of a folder beside or after its own.</summary>
public sealed class FolderDirectionTests
{
    [Fact]
    public void NoTypeOfTheGameUsesALaterFolder()
    {
        // Made a list because it is read twice, by the check that the scan finds anything and by
        // the rule itself. Without the first check, an empty scan would pass as a clean result.
        var uses = FolderDirection.Named(TypeUses.Of(typeof(SavedKeys).Assembly)).ToList();

        // The scan sees across folders at all: scenes compose the behaviour of every other folder.
        Assert.Contains(uses, u => FolderDirection.FolderOf(u.UserNamespace) == "scenes" && FolderDirection.FolderOf(u.UsedNamespace) == "levelplay");

        var problems = FolderDirection.BackwardUses(uses);
        Assert.True(problems.Count == 0, "uses against the folder direction:\n" + string.Join('\n', problems));
    }

    /// <summary>
    /// Uses of the same folder, an earlier folder or a namespace outside the game give null. A
    /// namespace of the game that is no known folder is itself a problem, on either side of the
    /// use: Extras as the user, the bare Haulway.Game as the used.
    /// </summary>
    public static TheoryData<string, string, string?> Uses => new()
    {
        // user namespace, used namespace, the problem named (null: the use is fine)
        { "Haulway.Game.LevelPlay", "Haulway.Game.World", null },
        { "Haulway.Game.Scenes", "Haulway.Game.Menus", null },
        { "Haulway.Game.Menus", "Haulway.Game.Ads", null },
        { "Haulway.Game.Core", "Haulway.Engine", null },
        { "Haulway.Game.World", "System.Numerics", null },
        { "Haulway.Game.World", "Haulway.Game.World", null },
        { "Haulway.Game.World", "Haulway.Game.LevelPlay", "A.User (world/) uses B.Used (levelplay/), a later folder" },
        { "Haulway.Game.Core", "Haulway.Game.Content", "A.User (core/) uses B.Used (content/), a later folder" },
        { "Haulway.Game.Ads", "Haulway.Game.Frontend", "A.User (ads/) uses B.Used (frontend/), a later folder" },
        { "Haulway.Game.Menus", "Haulway.Game.Scenes", "A.User (menus/) uses B.Used (scenes/), a later folder" },
        { "Haulway.Game.Frontend", "Haulway.Game.Menus", "A.User (frontend/) uses B.Used (menus/), a folder beside it" },
        { "Haulway.Game.Menus", "Haulway.Game.LevelPlay", "A.User (menus/) uses B.Used (levelplay/), a folder beside it" },
        { "Haulway.Game.Extras", "Haulway.Game.Core", "A.User is in namespace Haulway.Game.Extras, which is no folder of the direction" },
        { "Haulway.Game.Scenes", "Haulway.Game", "B.Used is in namespace Haulway.Game, which is no folder of the direction" },
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public void TheCheckerNamesBothTypesAndFoldersOfABackwardUse(string userNamespace, string usedNamespace, string? problem)
    {
        var found = FolderDirection.BackwardUses([("A.User", userNamespace, "B.Used", usedNamespace)]);

        // A null problem stands for an empty result, so a permitted use must yield no entry at
        // all.
        Assert.Equal(problem == null ? [] : [problem], found);
    }

    [Fact]
    public void SubNamespacesBelongToTheirFolder()
    {
        // Ads.Banners to Ads stays inside ads/ and is fine; Ads.Banners to LevelPlay.Hud is judged
        // as ads/ to levelplay/, so just the second use is reported.
        var found = FolderDirection.BackwardUses(
        [
            ("A.Banner", "Haulway.Game.Ads.Banners", "B.Manager", "Haulway.Game.Ads"),
            ("A.Banner", "Haulway.Game.Ads.Banners", "B.Hud", "Haulway.Game.LevelPlay.Hud"),
        ]);

        Assert.Equal(["A.Banner (ads/) uses B.Hud (levelplay/), a later folder"], found);
    }

    // A type whose only use of another is inside a method body, and one that uses it from a lambda.
    sealed class Counted
    {
        public static int Count;
    }

    static class CountsInItsBody
    {
        public static void Touch() => Counted.Count++;
    }

    static class CountsInALambda
    {
        public static Func<object> Make() => () => new List<Counted>();
    }

    [Fact]
    public void UsesInsideMethodBodiesAndLambdasAreFound()
    {
        var users = TypeUses.Of(typeof(FolderDirectionTests).Assembly).Where(u => u.Used == typeof(Counted)).Select(u => u.User).ToList();

        Assert.Contains(typeof(CountsInItsBody), users);
        // The lambda's body lives in a class nested in CountsInALambda, so the user is recognised
        // by its declaring type and not by the type itself.
        Assert.Contains(users, t => t.DeclaringType == typeof(CountsInALambda));
    }
}
