namespace InformationCollection;

/// <summary>Kind of a dispatched call.</summary>
public enum FunctionStructEnum
{
    SendEvent_KEY = 0,
    SendEvent_KEY_VALUE = 1,
    SendEvent_DICT = 2,
    BuyEvent = 3,
}
