namespace Grelvo.LuaHost;

/// <summary>The states of a connection. Those of the gate, home and room are also the names of events.</summary>
public enum STATUS
{
    STATUS_CONNECTFAIL = -1,
    STATUS_NOTING = 0,
    STATUS_CONNECTING = 1,
    STATUS_DROPPED = 2,
    STATUS_WORKING = 4,
    STATUS_GATE_CON_ING = 10,
    STATUS_GATE_CON_OK = 11,
    STATUS_GATE_CON_FAILED = 12,
    STATUS_GATE_DROPPED = 13,
    STATUS_HOME_CON_ING = 20,
    STATUS_HOME_CON_OK = 21,
    STATUS_HOME_CON_FAILED = 22,
    STATUS_HOME_DROPPED = 23,
    STATUS_ROOM_WORKING = 30,
    STATUS_ROOM_FAILED = 31,
    STATUS_ROOM_DROPPED = 32,
}
