using Zund.Framework;

namespace ZUND
{
    /// <summary>Base of the game's start-up procedures.</summary>
    public abstract class ProcedureBase : Procedure
    {
        /// <summary>Whether dialogs use the built-in native dialog (no resources needed) instead of the dialog form.</summary>
        public abstract bool UseNativeDialog { get; }
    }
}
