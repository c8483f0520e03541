namespace CocoaWorks.Game.Foundation;

/// <summary>
/// The payload of a message. A sender fills exactly one field through the constructor it uses;
/// a message may also be sent with no payload at all (null), so handlers of such messages must
/// not read it.
/// </summary>
public sealed class MessageData
{
    public readonly bool valueBool;
    public readonly int valueInt;
    public readonly float valueFloat;

    public MessageData(bool value) => valueBool = value;
    public MessageData(int value) => valueInt = value;
    public MessageData(float value) => valueFloat = value;

    public override string ToString() => $"MessageData(bool {valueBool}, int {valueInt}, float {valueFloat})";
}
