using Zund.Framework;
using ZUND;

namespace Zund.Game;

/// <summary>
/// Starts the game the short way while the start-up procedures are not built: built-in data, the language,
/// then the Lua host, straight from the project folder.
/// </summary>
public sealed class ProcedureHostStart : ProcedureBase
{
    public override bool UseNativeDialog => true;

    protected override void OnEnter(StateMachine<ProcedureComponent> machine)
    {
        base.OnEnter(machine);
        GameEntry.BuiltinData!.InitBuildInfo();
        var localization = GameEntry.Localization!;
        if (!LangUtility.IsSupported(localization.Language)) localization.Language = localization.SystemLanguage;
        if (!LangUtility.IsSupported(localization.Language)) localization.Language = Language.English;
        GameEntry.BuiltinData.InitDefaultDictionary();
        GameEntry.Mondel!.Init();
    }
}
