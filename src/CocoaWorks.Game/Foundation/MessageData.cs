namespace CocoaWorks.Game.Foundation;

/// <summary>
/// The payload of a message. A sender fills exactly one field through the constructor it uses;
/// a message may also be sent with no payload at all (null), so handlers of such messages must
/// not read it. A payload of <see cref="MessageCenter.Send(string, float)"/> is lent for the call
/// only: a handler that needs the value later keeps the value, not the payload.
/// </summary>
public sealed class MessageData
{
    public bool valueBool { get; private set; }
    public int valueInt { get; private set; }
    public float valueFloat { get; private set; }

    public MessageData(bool value) => valueBool = value;
    public MessageData(int value) => valueInt = value;
    public MessageData(float value) => valueFloat = value;

    /// <summary>Refills a lent payload with a float.</summary>
    internal void Lend(float value)
    {
        valueBool = false;
        valueInt = 0;
        valueFloat = value;
    }

    public override string ToString() => $"MessageData(bool {valueBool}, int {valueInt}, float {valueFloat})";
}
