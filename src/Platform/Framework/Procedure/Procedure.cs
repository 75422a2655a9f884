namespace Zund.Framework;

/// <summary>Base of the game's procedures: the states of the procedure machine, owned by the procedure component.</summary>
public abstract class Procedure : State<ProcedureComponent>
{
}
