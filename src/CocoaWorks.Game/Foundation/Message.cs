namespace CocoaWorks.Game.Foundation;

/// <summary>
/// A message that carries nothing: its handlers are <see cref="Action"/>s, so none can read a
/// payload the sender never sends. <see cref="Name"/> is the text logs and analytics know it by.
/// Declared once, in <see cref="MessageName"/>; the descriptor itself is the key, not its name.
/// </summary>
public sealed class Message
{
    public string Name { get; }

    public Message(string name) => Name = name ?? throw new ArgumentNullException(nameof(name));

    public override string ToString() => Name;
}

/// <summary>
/// A message that carries a <typeparamref name="T"/>: the sender must give one and every handler
/// is an <see cref="Action{T}"/>, so both sides agree on the payload's type at compile time. A
/// value payload is passed as it is (no box, nothing lent), so sending from the frame loop
/// allocates nothing.
/// </summary>
public sealed class Message<T>
{
    public string Name { get; }

    public Message(string name) => Name = name ?? throw new ArgumentNullException(nameof(name));

    public override string ToString() => Name;
}
