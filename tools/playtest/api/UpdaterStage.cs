using Grelvo.App;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;

namespace Grelvo.Playtest;

/// <summary>The updater's screen, and a state like its script's, which unlike that one outlives the update.</summary>
internal sealed class UpdaterStage : ApiStage
{
    private UpdaterStage(HeadlessGame game, LuaStack state) : base(game, state) =>
        Functions = ApiFunction.FindAll(state, out _);

    public static UpdaterStage Start(string dataFolder)
    {
        HeadlessGame game = HeadlessGame.Start(dataFolder, GameChoose.Updater);
        game.RunUntil("the updater's prompt", () => GameUpdater.mInstance?.m_TapToContinue is { Active: true });

        LuaStack state = new LuaState().L;
        state.OpenJson();
        UpdateAuxFunc.Register(state);
        state.SetField(LuaStack.Globals, "v3aux");
        return new UpdaterStage(game, state);
    }
}
