using Zarvo.Core.Modules.ReworkModules;
using Zarvo.GameCore;

namespace Zarvo.ResultScreen;

/// <summary>The module shown after every level with the session's arguments; its name is "ResultScreenModule".</summary>
public class ResultScreenModule : ModuleWithArgs<SessionArgs>
{
    public const string ModuleName = "ResultScreenModule";
}
