/*
 * Pairs each scene number with the builder that fills a stage. CreateStage gets the table from
 * Create, then dresses the new stage's skin and hooks up FamilyCorner.
 */
using Playroom.Engine;

namespace Playroom.Game;

/// <summary>The nine scenes by build index, and the set-up every stage of the game gets.</summary>
public static class GameScenes
{
    /// <summary>
    /// Each number is its scene's place in Create's chain of Add calls, counted from 0: PuzzleHard
    /// is 5, added sixth. Reorder both together.
    /// </summary>
    public const int StartUp = 0;
    public const int Menu = 1;
    public const int SoundScene = 2;
    public const int MemoryEasy = 3;
    public const int PuzzleEasy = 4;
    public const int PuzzleHard = 5;
    public const int PuzzleVeryHard = 6;
    public const int MemoryHard = 7;
    public const int MemoryVeryHard = 8;

    public static SceneTable Create(Catalog assets)
    {
        // Look.Ui reads the catalog from GameStatics.Current, so it is set before a builder can
        // ask for a sprite.
        Look.Use(assets);
        return new SceneTable()
            .Add("Start-up", s => SplashScene.Build(s, assets))
            .Add("Main menu", s => MenuScene.Build(s, assets))
            .Add("Sound scene", s => SoundScreen.Build(s, assets))
            .Add("Memory, easy", s => MemoryScene.Build(s, assets, new memo()))
            .Add("Puzzle, easy", s => PuzzleScene.Build(s, assets, new puzzle_easy()))
            .Add("Puzzle, hard", s => PuzzleScene.Build(s, assets, new hard_puzzle()))
            .Add("Puzzle, very hard", s => PuzzleScene.Build(s, assets, new Very_hard_puzzle()))
            .Add("Memory, hard", s => MemoryScene.Build(s, assets, new memo_hard()))
            .Add("Memory, very hard", s => MemoryScene.Build(s, assets, new memo_V_hard()));
    }

    /// <summary>Makes a stage for the game with the given services and dresses its skin.</summary>
    public static Stage CreateStage(Catalog assets, StageServices services)
    {
        var stage = new Stage(Create(assets), services);
        // Create has already set the catalog; passing the stage as well makes Look dress its
        // window, button and label skin.
        Look.Use(assets, stage);
        FamilyCorner.HearDrops(stage);
        return stage;
    }
}
