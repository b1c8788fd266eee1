namespace Hyogen.Battle;

/// <summary>
/// Sends one of the battle's remote calls, by name, to every player of the room (the sender included); each
/// device carries it out when the server hands it back.
/// </summary>
public interface IBattleRemote
{
    void Send(string call, params object[] args);
}
