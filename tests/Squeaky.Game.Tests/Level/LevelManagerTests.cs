/*
 * Follows LevelManager through its cycle: the first frame creates the model for the stored index,
 * a win advances that index, and continue either swaps the model or restores the same one. Tests
 * build a LevelScene, run a frame, start the game through the player and then raise the static
 * GameEvents as the game would. A round has to be started before its end is raised, and the
 * results of continue are read after a further frame. Edge cases cover indexes outside the list, a
 * missing container and an empty list.
 */
using System.Numerics;
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Core;
using Squeaky.Platform.Scene;

namespace Squeaky.Game.Tests.Level;

public sealed class LevelManagerTests
{
    /// <summary>
    /// Any rotation other than identity will do: it shows a reset to identity in some tests and the
    /// absence of a reset in another.
    /// </summary>
    private static readonly Quaternion Tilted = Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, 0.2f);

    /// <summary>
    /// Three templates are built, so the index wraps by remainder: 3 % 3 = 0, 4 % 3 = 1, 12 % 3 =
    /// 0. The null row stores nothing and must act like 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(12, 0)]
    public void Start_shows_the_model_that_the_stored_LevelIndex_selects(int? storedIndex, int expectedTemplate)
    {
        using var testWorld = new TestWorld();
        if (storedIndex is { } stored) testWorld.Prefs.SetInt("LevelIndex", stored);
        var scene = LevelScene.Build(testWorld);

        testWorld.RunFrames(1);

        var model = scene.Model.SceneObject;
        Assert.Equal($"Level{expectedTemplate}", model.Name);
        Assert.Same(scene.Player.Transform, model.Transform.Parent);
        Assert.Single(scene.Player.Transform.Children);
        Assert.Equal(LevelScene.TemplatePosition, model.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.5f), model.Transform.LocalScale);
        // The index keeps its unwrapped value, so a stored 4 stays 4 while Level1 is shown.
        Assert.Equal(storedIndex ?? 0, scene.Levels.LevelIndex);
        // The whole list is compared in order, so an extra line, or the player's line ahead of the
        // model's, fails here.
        Assert.Equal([$"Level{expectedTemplate} (PaintableModel)", "Player (PlayerController)"], testWorld.Infos);
    }

    /// <summary>
    /// int.MinValue is included because it has no positive counterpart; a repair through Math.Abs
    /// would throw on it.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(-7)]
    [InlineData(int.MinValue)]
    public void A_stored_index_below_zero_is_said_once_and_play_starts_from_the_first_level(int stored)
    {
        using var testWorld = new TestWorld();
        testWorld.Prefs.SetInt("LevelIndex", stored);
        var scene = LevelScene.Build(testWorld);

        testWorld.RunFrames(1);

        Assert.Equal("Level0", scene.Model.SceneObject.Name);
        Assert.Equal(0, scene.Levels.LevelIndex);
        // The correction is written back to the preferences too. The fallback of -1 tells a stored
        // 0 from a missing key.
        Assert.Equal(0, testWorld.Prefs.GetInt("LevelIndex", -1));
        Assert.Equal([$"LevelIndex {stored} is below zero; the levels start again from the first"], testWorld.Warnings);
    }

    /// <summary>
    /// One below the maximum can still advance, without a warning. At the maximum the index stays
    /// put and one warning is given, where a plain unchecked increment would give int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 1, int.MaxValue, 0)]
    [InlineData(int.MaxValue, int.MaxValue, 1)]
    public void A_win_at_the_top_of_the_count_never_wraps_round_to_a_negative_index(int stored, int after, int warnings)
    {
        using var testWorld = new TestWorld();
        testWorld.Prefs.SetInt("LevelIndex", stored);
        var scene = LevelScene.Build(testWorld);
        testWorld.RunFrames(1);
        scene.Player.StartGame();

        GameEvents.PlayerReachedEndOfLevel();
        GameEvents.ClickedEndGameContinueButton();
        testWorld.RunFrames(1);

        Assert.Equal(after, scene.Levels.LevelIndex);
        Assert.Equal(warnings, testWorld.Warnings.Count(w => w.Contains("LevelIndex is at its largest", StringComparison.Ordinal)));
        Assert.NotNull(scene.Model);
    }

    [Fact]
    public void Win_then_continue_replaces_the_model_with_the_next_levels_and_stores_the_index()
    {
        using var testWorld = new TestWorld();
        // Index 2 is the last of three levels, so the win also exercises the wrap: 3 % 3 = 0
        // brings up Level0.
        testWorld.Prefs.SetInt("LevelIndex", 2);
        var scene = LevelScene.Build(testWorld);
        testWorld.RunFrames(1);
        var wonModel = scene.Model;
        scene.Player.StartGame();
        scene.Player.Transform.Rotation = Tilted;

        GameEvents.PlayerReachedEndOfLevel();

        // The index moves on at the win itself, before continue is clicked; the model is replaced
        // only afterwards.
        Assert.Equal(3, scene.Levels.LevelIndex);

        GameEvents.ClickedEndGameContinueButton();
        testWorld.RunFrames(1);

        Assert.False(wonModel.IsAlive);
        // Exactly one child proves that the won model has left the player as well as that the new
        // one has arrived.
        var next = Assert.Single(scene.Player.Transform.Children).SceneObject;
        Assert.Equal("Level0", next.Name);
        Assert.Same(next, scene.Model.SceneObject);
        Assert.Equal(1f, scene.Dirt);
        Assert.Equal(Quaternion.Identity, scene.Player.Transform.Rotation);

        // The win is used up: after a lost attempt the next continue keeps this model. That attempt's end
        // also flushes the advanced index, whichever handler ran first on the win.
        scene.Player.StartGame();
        GameEvents.PlayerGameOver();
        GameEvents.ClickedEndGameContinueButton();
        testWorld.RunFrames(1);
        Assert.Same(next, Assert.Single(scene.Player.Transform.Children).SceneObject);
        Assert.Equal(3, testWorld.ReopenPrefs().GetInt("LevelIndex", -1));
    }

    [Fact]
    public void Loss_then_continue_keeps_the_model_and_paints_all_the_dirt_back()
    {
        using var testWorld = new TestWorld();
        var scene = LevelScene.Build(testWorld);
        testWorld.RunFrames(1);
        var model = scene.Model;
        scene.Player.StartGame();
        // Clearing takes the dirt ratio to 0, so the 1 expected after continue can only come from
        // repainting.
        model.ClearAll(Color.Clear);
        scene.Player.Transform.Rotation = Tilted;

        GameEvents.PlayerGameOver();
        GameEvents.ClickedEndGameContinueButton();
        testWorld.RunFrames(1);

        Assert.True(model.IsAlive);
        Assert.Same(model, scene.Model);
        Assert.Single(scene.Player.Transform.Children);
        Assert.Equal(1f, scene.Dirt);
        Assert.Equal(Quaternion.Identity, scene.Player.Transform.Rotation);
        Assert.Equal(0, scene.Levels.LevelIndex);
    }

    [Fact]
    public void Without_a_level_container_continue_changes_nothing()
    {
        using var testWorld = new TestWorld();
        // A model is still created without a container, but continue then skips both the repaint
        // and the rotation reset, so dirt stays at 0 and the tilt remains.
        var scene = LevelScene.Build(testWorld, withContainer: false);
        testWorld.RunFrames(1);
        var model = scene.Model;
        scene.Player.StartGame();
        model.ClearAll(Color.Clear);
        scene.Player.Transform.Rotation = Tilted;

        GameEvents.PlayerGameOver();
        GameEvents.ClickedEndGameContinueButton();
        testWorld.RunFrames(1);

        Assert.Same(model, scene.Model);
        Assert.Equal(0f, scene.Dirt);
        Assert.Equal(Tilted, scene.Player.Transform.Rotation);
    }

    [Fact]
    public void An_empty_level_list_reports_it_and_creates_no_model()
    {
        using var testWorld = new TestWorld();
        var scene = LevelScene.Build(testWorld, levelCount: 0);

        testWorld.RunFrames(1);

        // Paintable is read directly because the scene's Model property throws when the player
        // holds no model.
        Assert.Null(scene.Player.Paintable);
        Assert.Equal(["Levels (LevelManager) has no levels."], testWorld.Errors);
    }

    /// <summary>
    /// Each seed gives another hook order, and the outcome must not depend on it.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShuffleSeeds.All), MemberType = typeof(ShuffleSeeds))]
    public void A_won_round_leads_to_the_next_model_whatever_the_hook_order(ulong seed)
    {
        using var testWorld = new TestWorld(new WorldOptions { ShuffleHooks = true, Seed = seed });
        var scene = LevelScene.Build(testWorld);
        testWorld.RunFrames(2);
        var first = scene.Model;

        scene.Player.StartGame();
        testWorld.RunFrames(2);
        GameEvents.PlayerReachedEndOfLevel();
        testWorld.RunFrames(2);
        GameEvents.ClickedEndGameContinueButton();
        testWorld.RunFrames(2);

        Assert.False(first.IsAlive);
        Assert.Equal("Level1", Assert.Single(scene.Player.Transform.Children).SceneObject.Name);
        Assert.Equal(GameState.Home, GameManager.CurrentState);
        // A second, lost round is played before the preferences are reopened. If the save on the
        // win ran ahead of the index change, this round's end is what stores the 1.
        scene.Player.StartGame();
        GameEvents.PlayerGameOver();
        Assert.Equal(1, testWorld.ReopenPrefs().GetInt("LevelIndex", -1));
        Assert.Empty(testWorld.Errors);
    }
}
