/*
 * Checks how the text of an exported tile map becomes a Level, and what happens to input that does
 * not fit. Read wraps properties and layers in the smallest document and hands it to
 * TiledExportLevelFactory.BuildLevel, while GridOf goes through a drawn LevelSketch. Input meets
 * one of three ends: it is read, it is replaced by a fallback with a line in the log, or the level
 * is refused with an exception. Tests of the second kind compare the log through TakeLog as well
 * as the result.
 */
using Grelvo.Boards;
using static Grelvo.Boards.BlockType;

namespace Grelvo.Tests.Boards;

public class LevelReaderTests : EngineTest
{
    /// <summary>
    /// A grid of one cell holding tile 1, enough for a level to be accepted. Tests about properties
    /// or other layers use it so that the grid can't be the cause of a refusal; further layers are
    /// appended after a comma.
    /// </summary>
    private const string OneCube = """{"name": "grid", "width": 1, "height": 1, "data": [1]}""";

    [Fact]
    public void EveryTileIdNamesItsTypeAndAnyOtherIsEmpty()
    {
        const string Colors = "Yellow Red Blue Green Purple Orange";
        string mowers = Each(Colors + " Colored", "Lawnmower");
        (int First, string Types)[] runs =
        [
            (0, "Ghost SolidColor1 SolidColor2 SolidColor3 SolidColor4 SolidColor5 SolidColor6"),
            (7, "JarInbox DriftBottle WoodStrip"), (14, "Pumpkin EasterEgg"), (21, "Coconut"), (23, "Bomb"),
            (25, "JapanDollsToy"), (27, "SnowGlobe JarCameraBlock " + Times(3, "JarCameraFakedBlock")),
            (34, "LegoBlock Balloon Rotor"), (38, "RotorVertical EasterEgg"),
            (41, "WindBall1 WindBall2 WindBall3 WindBall4 WindBall5 WindBall6"),
            (51, "Toy5 BigDollToyU BigDollToyUR BigDollToyR PaperPlane Ice SuperIce Vase MimicToy"),
            (61, "Toy3 Toy4 Toy1 Toy2"), (66, "Toy6 Toy7 Toy8"), (71, Each(Colors, "Cactus")),
            (81, $"SandCastleBlock {Times(3, "SandCastleFakedBlock")} EasterEgg {Times(3, "EasterEggFakedBlock")}"),
            (90, "Group1 Group2 Group3 Group4 Group5 Group6 Group7 Group8 Group9 Group10"), (101, "Empty"),
            (111, $"{Times(4, "DuckGeneratorFakedBlock")} DuckGenerator {Times(4, "DuckGeneratorFakedBlock")}"),
            (122, Each(Colors, "Balloon")), (141, mowers), (151, mowers), (161, mowers), (171, mowers),
            (181, Each(Colors, "Cactus")), (191, "Magent1x1"), (202, "FallArrow"),
        ];
        // ToDictionary throws on a repeated key, so two runs that overlap by mistake stop the test
        // here.
        Dictionary<int, string> known =
            runs.SelectMany(run => run.Types.Split(' ').Select((type, i) => (run.First + i, type))).ToDictionary();

        // The range goes past both ends of the table, whose ids run from 0 to 202.
        for (int id = -1; id <= 300; id++)
        {
            // The id is paired with the name so that a failure shows which tile went wrong.
            Assert.Equal((id, known.GetValueOrDefault(id, "Empty")), (id, $"{TiledExportLevelFactory.MapValue(id)}"));
            // Tells a known empty tile from an unknown one: 101 reads as Empty in silence, 10
            // reads as Empty with a note. TakeLog has to empty the log each round, or the notes
            // would pile up.
            Assert.Equal(known.ContainsKey(id) ? [] : [$"Unknown Block Type:{id}"], TakeLog(LogLevel.Info));
        }

        static string Each(string colors, string kind) => string.Join(' ', colors.Split(' ').Select(c => c + kind));
        static string Times(int count, string type) => string.Join(' ', Enumerable.Repeat(type, count));
    }

    [Fact]
    public void CellsAreReadFromTheBottomUpWithTheirFacingsAndOverlays()
    {
        // Rows are drawn from the top down while y counts from the bottom up, so the first row
        // here is y = 1 and the second y = 0.
        BlockSpaceGrid grid = GridOf(new LevelSketch(
            "171 157 184 191+magnet:YPO",
            "R+jail2 B+waffle2+openbag G+duck:P+bag 191"));

        // Mower ids come in four runs of colours, one run per facing: 171 opens the fourth and
        // faces 90, and 157 is the seventh of the second and faces 270.
        Assert.Equal(new BlockDescription(YellowLawnmower, 90), grid[0, 1].mBlockDecor);
        Assert.Equal(new BlockDescription(ColoredLawnmower, 270), grid[1, 1].mBlockDecor);
        Assert.Equal(new BlockDescription(GreenCactus, 0, 2), grid[2, 1].mBlockDecor);
        // The magnet drawn with colours keeps them in their order; the one drawn without reads
        // "RGB".
        Assert.Equal(("YPO", "RGB"), (grid[3, 1].MagentColorLayer, grid[3, 0].MagentColorLayer));
        Assert.Equal((SolidColor2, 2), (grid[0, 0].mBlockDecor.mType, grid[0, 0].mJailLayerCount));
        Assert.Equal((2, BlockSpace.BagOpen), (grid[1, 0].mWaffleLayerCount, grid[1, 0].mBinaryBagCount));
        Assert.Equal((SolidColor5, BlockSpace.BagClosed), (grid[2, 0].DuckCreatorLayer, grid[2, 0].mBinaryBagCount));
    }

    [Fact]
    public void GravityBridgesHolesAndEachColumnFillsFromItsHighestCell()
    {
        // Column 0 has cells at y = 3, 1 and 0 with a hole at y = 2, column 1 has none, and column
        // 2 has cells at y = 4 and 3.
        BlockSpaceGrid grid = GridOf(new LevelSketch("##R", "R#R", "###", "R##", "R##"));

        Assert.Equal([grid[0, 3], grid[2, 4]], grid.WalkOnExistings().Where(cell => cell.mIsFilling));
        // Falling looks past the hole, from y = 3 to y = 1, whereas the direct neighbours checked
        // next stop at it.
        Assert.Same(grid[0, 1], grid[0, 3].FirstExistingBottomCell);
        // The ?? yields null only if both sides are null, so this one line covers both edges of
        // the hole.
        Assert.Null(grid[0, 3].BelowCell ?? grid[0, 1].AboveCell);
        Assert.Same(grid[0, 1], grid[0, 0].AboveCell);
        // Nothing lies under this cell, so it counts as floor even at y = 3.
        Assert.True(grid[2, 3].GetIsFloor);
        Assert.Equal(5, grid.CountOfNormal);
    }

    /// <summary>
    /// Without all three stars, the scores are 80, 800 and 1600 times the moves: 20 moves give
    /// 1600, 16000 and 32000. The second row lacks star2, so its scoreGoal of 7 is passed over too.
    /// In the fourth, "score" is not taken and the score goal falls back to star one, 500.
    /// </summary>
    [Theory]
    [InlineData("""{"maxMoves": 20}""", 1600, 16000, 32000, 1600)]
    [InlineData("""{"maxMoves": "20", "star1": 500, "star3": 900, "scoreGoal": 7}""", 1600, 16000, 32000, 1600)]
    [InlineData("""{"star1": 500, "star2": 1000, "star3": 2000, "scoreGoal": 700}""", 500, 1000, 2000, 700)]
    [InlineData("""{"score": 700, "star1": 500, "star2": 1000, "star3": 2000}""", 500, 1000, 2000, 500)]
    [InlineData("""{"maxMoves": 2.5}""", 0, 0, 0, 0)]
    [InlineData("""{"maxMoves": 999}""", 79920, 799200, 1598400, 79920)]
    [InlineData("""{"maxMoves": -999}""", -79920, -799200, -1598400, -79920)]
    public void StarsComeFromTheFileOnlyWhenAllThreeDo(string properties, int one, int two, int three, int scoreGoal)
    {
        Level level = Read(properties, OneCube);
        Assert.Equal((one, two, three, scoreGoal), (level.StarOne, level.StarTwo, level.StarThree, level.ScoreGoal));
    }

    /// <summary>A won level turns every move left into a rocket or a frame of counting: the limit is bounded.</summary>
    [Theory]
    [InlineData("""{"maxMoves": 2147483647}""", "\"maxMoves\" 2147483647")]
    [InlineData("""{"maxMoves": "1000"}""", "\"maxMoves\" 1000")]
    [InlineData("""{"maxMoves": -1000}""", "\"maxMoves\" -1000")]
    [InlineData("""{"maxMoves": -2147483648}""", "\"maxMoves\" -2147483648")]
    [InlineData("""{"star1": 100, "star2": 200, "star3": 2000000000}""", "\"star3\" 2000000000")]
    [InlineData("""{"star1": -100000000, "star2": 200, "star3": 300}""", "\"star1\" -100000000")]
    [InlineData("""{"iceGoal": "2147483647"}""", "\"iceGoal\" 2147483647 is beyond 0 to 9999")]
    [InlineData("""{"redcube": 10000}""", "\"redcube\" 10000")]
    [InlineData("""{"colorBalloonGoal": 5, "colorBalloon": -1}""", "\"colorBalloon\" -1")]
    [InlineData("""{"bagGoal": -1, "snowGoal": 0, "bag": 9999, "penguin": 10000}""", "\"penguin\" 10000")]
    public void AMoveLimitStarScoreOrTargetBeyondPlayIsRefusedWithTheReason(string properties, string reason) =>
        Assert.Contains(reason, Assert.Throws<FormatException>(() => Read(properties, OneCube)).Message);

    [Fact]
    public void EveryGoalKeyTakesATargetFrom0To9999Only()
    {
        foreach (string key in LevelSettings.GoalKeys)
        {
            // Single also proves that a key sets one goal and no more, and that a target of 0
            // still makes an entry.
            Assert.Equal([0, 9999], new[] { 0, 9999 }.Select(target => Read($$"""{"{{key}}": {{target}}}""", OneCube)
                .mCollectGoalsDic.Values.Single()));
            // The nearest values outside the range, written as strings here and as numbers above,
            // so both spellings are held to the same limits.
            foreach (int target in new[] { -1, 10000 })
            {
                FormatException refusal = Assert.Throws<FormatException>(
                    () => Read($$"""{"{{key}}": "{{target}}"}""", OneCube));
                Assert.Equal($"\"{key}\" {target} is beyond 0 to 9999.", refusal.Message);
            }
        }
    }

    [Fact]
    public void GoalsKeepTheOrderInWhichTheyFirstAppear()
    {
        // A goal keeps the place of its first key and the value of its last: "iceGoal" comes first
        // with 3, and "ice" then makes it 5. "Ice" and "egg" are not goal keys, or their negative
        // values would have the level refused. Note that "mailGoal" sets DriftBottle and
        // "mailboxGoal" sets Mail.
        Level level = Read(
            """
            {"iceGoal": 3, "doll1Goal": 0, "mailGoal": 1, "mailboxGoal": 9999, "ice": 5, "Ice": -9, "stage": 4,
             "egg": -1, "eggGoal": 0}
            """,
            OneCube);

        Assert.Equal(
            [(CollectGoal.Ice, 5), (CollectGoal.ToyGoal3, 0), (CollectGoal.DriftBottle, 1), (CollectGoal.Mail, 9999),
                (CollectGoal.EasterEgg, 0)],
            level.mCollectGoalsDic.Select(goal => (goal.Key, goal.Value)));
        // Comes from "stage": 4 in the properties above.
        Assert.Equal(15, level.LawnmowerHP);
    }

    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("""{"properties": {}, "layers": [""")]
    [InlineData("""{"properties": {}}""")]
    [InlineData($$"""{"layers": [{{OneCube}}]}""")]
    [InlineData($$"""{"properties": [{"name": "maxMoves", "value": 5}], "layers": [{{OneCube}}]}""")]
    public void AMalformedFileIsRefused(string text)
    {
        // Broken JSON fails in the parser and a wrong shape in the reader, so either exception
        // type will do. Any other type, or none, fails the test.
        Exception? failure = Record.Exception(() => new TiledExportLevelFactory().BuildLevel(text));
        Assert.True(failure is FormatException or System.Text.Json.JsonException, $"{failure}");
    }

    /// <summary>
    /// Layer names are matched by case, and a side may be 1 to 9 cells long. Tile 81 is an item of
    /// four cells, so in a 2 by 2 grid with a hole it has no room. The later rows concern drops: a
    /// group that refills, or a tile queued above a 202 arrow, must not lead to itself, to a
    /// missing group or to a type without an item.
    /// </summary>
    [Theory]
    [InlineData("""{"name": "Grid", "width": 1, "height": 1, "data": [1]}""", "\"grid\"")]
    [InlineData("""{"name": "grid", "width": 1, "height": 1}""", "\"data\"")]
    [InlineData("""{"name": "grid", "data": [1]}""", "0 by 0")]
    [InlineData("""{"name": "grid", "width": 9, "height": 10, "data": [1]}""", "9 by 10")]
    [InlineData("""{"name": "grid", "width": 10, "height": 1, "data": [1, 0]}""", "10 by 1")]
    [InlineData("""{"name": "grid", "width": 2000000000, "height": 2000000000, "data": []}""", "1 to 9")]
    [InlineData("""{"name": "grid", "width": 2, "height": 2, "data": [1, 1, 1, 81]}""", "no room")]
    [InlineData("""{"name": "grid", "width": 2, "height": 2, "data": [1, 0, 81, 1]}""", "no room")]
    [InlineData("""{"name": "grid", "width": 3, "height": 2, "data": [1, 1, 1, 81, 15, 1]}""", "no room")]
    [InlineData(OneCube + """, {"name": "group2"}""", "\"objects\"")]
    [InlineData(OneCube + """, {"name": "group2", "properties": {"condition": "countOfMovesLeft"}}""", "comparison")]
    [InlineData("""
        {"name": "grid", "width": 1, "height": 1, "data": [191]},
        {"name": "magnetColor", "objects": [{"x": 0, "y": 58}]}
        """, "TriColor")]
    [InlineData(OneCube + """, {"name": "group1", "objects": [{"gid": 1}, {"id": 7, "x": 0, "y": 58}]}""", "7 in")]
    [InlineData(OneCube + """, {"name": "group2", "objects": [{"id": 3, "gid": 2147483649}]}""", "2147483649")]
    [InlineData(OneCube + """, {"name": "group3", "objects": [{"id": 4, "gid": 0}]}""", "\"group3\"")]
    [InlineData(OneCube + """, {"name": "group2", "properties": {"useForDrop": "yes"}, "objects": [{"gid": 91}]}""",
        "\"group2\" drops Group2, which can never")]
    [InlineData(OneCube + """, {"name": "group2", "properties": {"useForDrop": "yes"}, "objects": [{"gid": 14}]}""",
        "drops Pumpkin")]
    [InlineData(OneCube + """, {"name": "group2", "properties": {"useForDrop": "yes"}, "objects": [{"gid": 999}]}""",
        "drops Empty")]
    [InlineData("""{"name": "grid", "width": 1, "height": 2, "data": [91, 202]}""", "\"group2\", which the level")]
    [InlineData("""{"name": "grid", "width": 1, "height": 2, "data": [14, 202]}""", "column 0 drops Pumpkin")]
    [InlineData("""
        {"name": "grid", "width": 1, "height": 2, "data": [90, 202]}, {"name": "group1", "objects": [{"gid": 92}]}
        """, "\"group1\" drops through the queue of column 0 Group3")]
    public void UnplayableLayersAreRefusedWithTheReason(string layers, string reason) =>
        Assert.Contains(reason, Assert.Throws<FormatException>(() => Read("{}", layers)).Message);

    /// <summary>
    /// A tile that picks a multi-cell item from its group, where the item has no room, is left empty: the pick differs
    /// from one start to the next, so the level was refused on some starts. It never takes the room of a drawn item.
    /// </summary>
    [Theory]
    [InlineData("""{"name": "grid", "width": 1, "height": 1, "data": [92]}""", 0, 0)]
    [InlineData("""{"name": "grid", "width": 3, "height": 3, "data": [1, 1, 1, 92, 52, 53, 1, 51, 54]}""", 0, 1)]
    public void APickedMultiCellItemWithoutRoomLeavesItsCellEmpty(string grid, int x, int y)
    {
        // Tile 92 picks from group3, whose only object is the doll 51, so the pick is certain
        // here. In the second grid the doll drawn from (1, 0) already holds the cells that a pick
        // at (0, 1) would need.
        Level level = Read("{}", grid + """, {"name": "group3", "objects": [{"gid": 51}]}""");

        BlockSpace cell = level.CurrentBoard.CurrentBlockSpaceGrid[x, y];
        // The cell remains part of the board and is merely empty; it does not turn into a hole.
        Assert.True(cell.GetIsNormal);
        Assert.Equal(BlockType.Empty, cell.mBlockDecor.mType);
        // The error names the tile in the grid, 92, not the 51 that was picked.
        Assert.Equal(["TiledExportLevelFactory > Unknown block type: 92"], TakeLog(LogLevel.Error));
    }

    [Fact]
    public void AGroupThatOnlyFillsTheStartMayHoldPicksFromOtherGroups()
    {
        // The group lacks "useForDrop". With it, either object would have the level refused: 92
        // points to a group that is not there, and 14 is Pumpkin, which has no item.
        Level level = Read("{}", OneCube + """, {"name": "group1", "objects": [{"gid": 92}, {"gid": 14}]}""");
        Assert.Single(level.CurrentBlockGroups.ToList());
    }

    [Theory]
    [InlineData("\" 5\"", 5)]
    [InlineData("\"+5\"", 5)]
    [InlineData("\"\\t-7 \"", -7)]
    [InlineData("\"-0999\"", -999)]
    [InlineData("-0", 0)]
    public void AWholeNumberMayHaveASignAndBlanksAround(string value, int moves)
    {
        // The value goes into five places, so that the move limit, both group settings and both
        // object limits are shown to read numbers alike. Three dollar signs let the doubled braces
        // of the JSON stand as text.
        Level level = Read($$"""{"maxMoves": {{value}}}""", OneCube + $$$"""
            , {"name": "group1", "properties": {"dropAmount": {{{value}}}, "generatePerTurn": {{{value}}}},
               "objects": [{"gid": 1, "properties": {"max": {{{value}}}, "min": {{{value}}}}}]}
            """);

        BlockGroup group = level.CurrentBlockGroups.ToList().Single();
        BlockGroupObject item = group.GetGroupObjects().Single();
        Assert.Equal([moves, moves, moves, moves, moves],
            [level.MoveGoal, group.mDropAmount, group.GeneratePerTurn, item.Max, item.Min]);
        Assert.Empty(TakeLog(LogLevel.Warning));
    }

    [Theory]
    [InlineData("\"abc\"", "abc")]
    [InlineData("1e3", "1e3")]
    [InlineData("5.0", "5.0")]
    [InlineData("\"1.5\"", "1.5")]
    [InlineData("\"5 5\"", "5 5")]
    [InlineData("\"+-5\"", "+-5")]
    [InlineData("\"0x10\"", "0x10")]
    [InlineData("\"\u0663\"", "\u0663")]
    [InlineData("\"1,000\"", "1,000")]
    [InlineData("2147483648", "2147483648")]
    [InlineData("\"-2147483649\"", "-2147483649")]
    [InlineData("true", "true")]
    public void AValueThatIsNotAWholeNumberCountsAs0WithANote(string value, string shown)
    {
        // The limit is the 32-bit range: 2147483648 does not fit and reads as 0, while 2147483647
        // fits and is refused as a move limit instead. A digit outside ASCII, an exponent and even
        // "5.0" count as no whole number.
        Level level = Read($$"""{"maxMoves": {{value}}}""", OneCube);
        Assert.Equal(0, level.MoveGoal);
        Assert.Equal(
            [$"TiledExportLevelFactory > Read as none or 0, a value that is not a 32-bit whole number: {shown}"],
            TakeLog(LogLevel.Warning));
    }

    [Fact]
    public void PropertiesThatAreNotAnObjectAreLeftOutWithANote()
    {
        // Here the properties are lists of name and value pairs. In a group or an object such a
        // list is skipped and the defaults hold, but at the top of the file it has the whole level
        // refused.
        Level level = Read("{}", OneCube + """
            , {"name": "group1", "properties": [{"name": "useForDrop", "type": "string", "value": "yes"}],
               "objects": [{"gid": 1, "properties": [{"name": "max", "value": 1}]}]}
            """);

        BlockGroup group = level.CurrentBlockGroups.ToList().Single();
        Assert.False(group.CanBeUsedForDrops);
        Assert.Equal(int.MaxValue, group.GetGroupObjects().Single().Max);
        // One note is for the group and one for its object.
        Assert.Equal(2, TakeLog(LogLevel.Warning).Count(line => line.Contains("\"properties\" that are not an object")));
    }

    [Theory]
    [InlineData("[1]", "\"grid\" for 2 cells: 1 entries")]
    [InlineData("[1, 1, 1]", "\"grid\" for 2 cells: 3 entries")]
    public void AGridWhoseDataDoesNotFitIsNoted(string data, string note)
    {
        Level level = Read("{}", $$"""{"name": "grid", "width": 2, "height": 1, "data": {{data}}}""");
        Assert.Contains(note, Assert.Single(TakeLog(LogLevel.Warning)));
        // A missing entry makes a hole, so one cell is left of two; a surplus entry is ignored.
        Assert.Equal(data == "[1]" ? 1 : 2, level.CurrentBoard.CurrentBlockSpaceGrid.CountOfNormal);
    }

    [Fact]
    public void APortalLayerIsLoggedAndRefused()
    {
        // The grid alone would be accepted, so the portal layer must be what causes the refusal.
        Assert.Throws<FormatException>(() => Read("{}", OneCube + """, {"name": "portal"}"""));
        AssertError("Can't build level");
    }

    [Fact]
    public void MissingAndUnreadableTilesAreHoles()
    {
        // Four columns, three entries: a flipped tile, the string "2", which is read as tile 2, a
        // null, and nothing for the last. Only column 1 becomes a cell.
        Level level = Read("{}", """{"name": "grid", "width": 4, "height": 1, "data": [2147483649, "2", null]}""");
        Assert.Equal([1], level.CurrentBoard.CurrentBlockSpaceGrid.WalkOnExistings().Select(cell => cell.X));
    }

    [Fact]
    public void AFlippedOrRotatedTileNamesNothingWhereverItLies()
    {
        // The top three bits mark a flip or rotation and the rest is the tile: 0x2000_0018 is tile
        // 24 with one mark, and 0xE000_0001 is tile 1 with all three.
        uint[] flipped = [0x8000_0001, 0x4000_0001, 0x2000_0018, 0xE000_0001];
        Level level = Read("{}", $$"""
            {"name": "grid", "width": 5, "height": 1, "data": [{{flipped[0]}}, {{flipped[1]}}, {{flipped[2]}}, 1, 2]},
            {"name": "jail", "width": 5, "height": 1, "data": [0, 0, 0, {{flipped[3]}}, 24]}
            """);

        BlockSpaceGrid grid = level.CurrentBoard.CurrentBlockSpaceGrid;
        Assert.Equal([3, 4], grid.WalkOnExistings().Select(cell => cell.X));
        // The marked tile in the jail layer adds no jail, while the plain 24 beside it adds one
        // layer.
        Assert.Equal((0, 1), (grid[3, 0].mJailLayerCount, grid[4, 0].mJailLayerCount));
        // The grid is read before the jail layer, so the notes come in the order of the array.
        Assert.Equal(
            [.. flipped.Select(id => $"TiledExportLevelFactory > Read as none or 0, a flipped or rotated tile: {id}")],
            TakeLog(LogLevel.Warning));

        // The same ids are only noted in a grid or jail layer, but as an object of a group they
        // have the level refused.
        foreach (uint id in flipped)
        {
            string group = $$"""{"name": "group2", "objects": [{"id": 3, "gid": {{id}}}]}""";
            FormatException refusal = Assert.Throws<FormatException>(() => Read("{}", $"{OneCube}, {group}"));
            Assert.Contains("no tile to drop", refusal.Message);
        }
    }

    [Fact]
    public void ATileThatNoCellCanHoldIsLoggedWithItsIdAndReadingGoesOn()
    {
        // Tile 14 has a name, Pumpkin, but no item to stand in a cell. Two errors are logged, one
        // with the type and one with the id, and the cell still counts among the three.
        Level level = Read("{}", """{"name": "grid", "width": 3, "height": 1, "data": [1, 14, 2]}""");
        Assert.Equal(
            ["Unknown BlockBase Type: Pumpkin", "TiledExportLevelFactory > Unknown block type: 14"],
            TakeLog(LogLevel.Error));
        Assert.Equal(3, level.CurrentBoard.CurrentBlockSpaceGrid.CountOfNormal);
    }

    [Fact]
    public void CellsUnderAMultiCellItemGetNoItemOfTheirOwn()
    {
        // Tile 115 is the middle of an item of three by three cells. It covers the seven R cells
        // and the 111 beside it, which leaves just the column of B.
        BlockSpaceGrid grid = GridOf(new LevelSketch("R R R B", "R 115 111 B", "R R R B"));
        Assert.DoesNotContain(grid.WalkOnExistings(), cell => cell.mBlockDecor.mType == SolidColor2);
        Assert.Equal(3, grid.Count(cell => cell.mBlockDecor.mType == SolidColor3));
    }

    [Fact]
    public void PlaceholdersResolveThroughOtherGroupsButNotRoundARing()
    {
        // Tile 90 leads through group1 to 91, from there through group2 to 72, a red cactus. Tile
        // 92 leads to group3, then group4 and back again; group5 is empty, and 95 has no group at
        // all.
        BlockSpaceGrid grid = GridOf(new LevelSketch("90 92 94 95")
            .Group("group1", "91").Group("group2", "72")
            .Group("group3", "93").Group("group4", "92")
            .Group("group5", ""));

        Assert.Equal(new BlockDescription(RedCactus), grid[0, 0].mBlockDecor);
        // The three cells that found no item are still cells, with a description that is not
        // ready.
        Assert.Equal(3, grid.Count(cell => cell.GetIsNormal && !cell.mBlockDecor.mReady));
        Assert.Equal(3, TakeLog(LogLevel.Warning).Count(line => line.StartsWith("LevelFactory > A group contains")));
        // Sorted before comparing, so the test does not depend on the order in which the cells are
        // filled.
        Assert.Equal(
            ["TiledExportLevelFactory > Unknown block type: 92", "TiledExportLevelFactory > Unknown block type: 94",
                "TiledExportLevelFactory > Unknown block type: 95"],
            TakeLog(LogLevel.Error).Order());
    }

    [Fact]
    public void ARefillReplacesWhatTheCellDescribedOrReportsThatItCannot()
    {
        BlockSpace cell = GridOf(new LevelSketch("*"))[0, 0];

        Assert.True(LevelFactory.InitBlockSpace(BlueLawnmower, cell));
        Assert.Equal(new BlockDescription(BlueLawnmower), cell.mBlockDecor);

        Assert.False(LevelFactory.InitBlockSpace(Pumpkin, cell));
        AssertError("Unknown BlockBase Type: Pumpkin");
        // Group2 stands for a pick from a group and not for an item, so it can't fill a cell as it
        // is.
        Assert.False(LevelFactory.InitBlockSpace(Group2, cell));
    }

    [Fact]
    public void Group1IsSortedByHeightTogetherWithItsWeights()
    {
        // By y the objects come in the order 2, 3, 1, which also sets the default colour order,
        // and each weight must move along with its object.
        Level level = Read("{}", OneCube + """
            , {"name": "group1", "properties": {"colors": "red, Blue,green", "speed": "x"}, "objects": [
                {"gid": 1, "y": 30, "properties": {"ratio": 0.125}},
                {"gid": 2, "y": 10, "properties": {"ratio": "0.375"}},
                {"gid": 3, "y": 20}]}
            """);

        AssertError("Don't know how to read config: speed");
        IReadOnlyList<BlockGroupObject> items = level.CurrentBlockGroups.ToList().Single().GetGroupObjects();
        Assert.Equal([SolidColor2, SolidColor3, SolidColor1], level.DefaultColorOrder!);
        // A ratio becomes a percentage, with halves rounded to the even number: 37.5 gives 38 and
        // 12.5 gives 12. An object without a ratio weighs 100.
        Assert.Equal([38, 100, 12], items.Select(item => item.mWeight));
        // The entry " Blue", with a blank and a capital, comes out as SolidColor1; the lower-case
        // red and green give SolidColor2 and SolidColor4.
        Assert.Equal([SolidColor2, SolidColor1, SolidColor4], items[0].mColors!);
    }

    [Fact]
    public void Group1ItemsOfOneHeightKeepTheFileOrderAndOtherGroupsAreNotSorted()
    {
        // Ends with the brace that closes the layer, so it can be put after either group's name
        // below.
        const string Objects = """
            "objects": [{"gid": 1, "y": 10}, {"gid": 2, "y": 10}, {"gid": 3, "y": 5}, {"gid": 4, "y": 10}]}
            """;
        Level level = Read("{}", OneCube + """, {"name": "group1", """ + Objects
            + """, {"name": "group2", """ + Objects);

        BlockType[] TypesOf(int group) =>
            [.. level.CurrentBlockGroups.ToList().ElementAt(group).GetGroupObjects().Select(item => item.mType)];
        // Only the third object lies at another height, 5, so it moves to the front. The other
        // three share 10 and must keep their file order, which calls for a stable sort.
        Assert.Equal([SolidColor3, SolidColor1, SolidColor2, SolidColor4], level.DefaultColorOrder!);
        Assert.Equal([SolidColor3, SolidColor1, SolidColor2, SolidColor4], TypesOf(0));
        Assert.Equal([SolidColor1, SolidColor2, SolidColor3, SolidColor4], TypesOf(1));
    }

    private static BlockSpaceGrid GridOf(LevelSketch sketch) => sketch.ToLevel().CurrentBoard.CurrentBlockSpaceGrid;

    /// <summary>
    /// The layers go in as raw text between the brackets, so a caller may pass several, separated
    /// by commas, or broken ones on purpose.
    /// </summary>
    private static Level Read(string properties, string layers) =>
        new TiledExportLevelFactory().BuildLevel($$"""{"properties": {{properties}}, "layers": [{{layers}}]}""");
}
