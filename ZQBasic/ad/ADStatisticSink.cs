namespace ZQBasic.AD;

/// <summary>
/// Where the hub sends its statistics events: the analytics dispatcher's event call, with the
/// back-end mask (<see cref="ADCenter.NLT"/>). The dispatcher lives above this framework, so the
/// bootstrap hands its call over as this delegate.
/// </summary>
public delegate void ADStatisticSink(string eventName, int backEndMask);
