/*
 * Pins down how MessageCenter registers, removes and calls handlers, with and without a payload.
 * Many tests register methods of Listener, which write an id to a shared list, so that list shows
 * who ran and in what order. MessageCenter.Instance is shared by the tests, so it is cleared
 * before and after each one. The descriptors in MessageName serve as the channel keys, and the
 * closing tests read them by reflection to check their texts, payload types and uniqueness.
 */
using System.Reflection;
using CocoaWorks.Engine;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Tests.Foundation;

public sealed class MessageCenterTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly MemoryLogSink _log = new();
    private readonly MessageCenter _center = MessageCenter.Instance;
    private readonly List<string> _calls = new();

    public MessageCenterTests()
    {
        Debug.SetSinks(_log);
        _center.Clear();
    }

    public void Dispose()
    {
        _center.Clear();
        Debug.SetSinks(new ConsoleLogSink());
        _host.Dispose();
    }

    /// <summary>
    /// A delegate made from one of these methods is equal to another only if both the method and
    /// the Listener object match. Remove depends on that equality, which is why the tests use
    /// separate instances with their own ids.
    /// </summary>
    private sealed class Listener(string id, List<string> calls)
    {
        /// <summary>
        /// NaN equals no real amount, so a check on the payload fails if Goods never ran.
        /// </summary>
        public float last = float.NaN;
        public void Handle() => calls.Add(id);
        public void Goods(float amount)
        {
            last = amount;
            calls.Add(id);
        }
    }

    [Fact]
    public void Sending_a_message_nobody_registered_does_nothing()
    {
        _center.Send(MessageName.ADD_Diam);
        _center.Send(MessageName.Get_Goods_1, 3f);
        // Sending only looks a message up: it neither creates an entry nor logs a warning.
        Assert.False(_center.HasEntry(MessageName.ADD_Diam));
        Assert.False(_center.HasEntry(MessageName.Get_Goods_1));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_handler_registered_twice_runs_twice_with_the_payload_and_one_remove_leaves_one()
    {
        var a = new Listener("a", _calls);
        // Handlers are kept in a list without removing duplicates, so each registration counts as
        // one call and needs its own Remove.
        _center.Register(MessageName.Get_Goods_1, a.Goods);
        _center.Register(MessageName.Get_Goods_1, a.Goods);
        _center.Send(MessageName.Get_Goods_1, 12.5f);
        Assert.Equal(new[] { "a", "a" }, _calls);
        Assert.Equal(12.5f, a.last);

        _calls.Clear();
        _center.Remove(MessageName.Get_Goods_1, a.Goods); // a new delegate from the same object and method
        _center.Send(MessageName.Get_Goods_1, 4f);
        Assert.Equal(new[] { "a" }, _calls);
        Assert.Equal(4f, a.last);
    }

    [Fact]
    public void Remove_takes_the_last_equal_handler_and_keeps_the_order_of_the_rest()
    {
        var a = new Listener("a", _calls);
        var b = new Listener("b", _calls);
        _center.Register(MessageName.UpGrade_Item, a.Handle);
        _center.Register(MessageName.UpGrade_Item, b.Handle);
        _center.Register(MessageName.UpGrade_Item, a.Handle);
        // The list is a, b, a at this point. Taking out the last a leaves a, b, while taking out
        // the first would leave b, a, so the asserted order tells the two apart.
        _center.Remove(MessageName.UpGrade_Item, a.Handle);
        _center.Send(MessageName.UpGrade_Item);
        Assert.Equal(new[] { "a", "b" }, _calls);
    }

    [Fact]
    public void Removing_the_only_handler_keeps_an_empty_entry_and_later_sends_do_nothing()
    {
        var a = new Listener("a", _calls);
        var never = new Message<float>("NeverRegistered");
        _center.Register(MessageName.Get_McGoods, a.Goods);
        _center.Remove(MessageName.Get_McGoods, a.Goods);
        _center.Remove(MessageName.Get_McGoods, a.Goods); // not in the list any more: nothing happens
        // Removing from a message that was never registered must not create an entry for it, as
        // the last assertion checks.
        _center.Remove(never, a.Goods);
        // Remove leaves the emptied entry in place, whereas Clear drops entries altogether.
        Assert.True(_center.HasEntry(MessageName.Get_McGoods));
        Assert.Equal(0, _center.HandlerCount(MessageName.Get_McGoods));
        _center.Send(MessageName.Get_McGoods, 1f);
        Assert.Empty(_calls);
        Assert.False(_center.HasEntry(never));
    }

    [Fact]
    public void Handlers_from_different_objects_or_fresh_closures_are_different()
    {
        var a = new Listener("a", _calls);
        var b = new Listener("b", _calls);
        _center.Register(MessageName.ADD_Diam, a.Handle);
        _center.Remove(MessageName.ADD_Diam, b.Handle); // same method, other object
        var n = 0;
        // This lambda and the one passed to Remove share the captured n, yet each expression
        // yields its own delegate and the two are not equal. A handler that must be removed later
        // has to be kept in a variable or be a method. Here n ends at 1 because the registered one
        // still runs.
        _center.Register(MessageName.ADD_Diam, () => n++);
        _center.Remove(MessageName.ADD_Diam, () => n++); // a new closure: not the registered one
        _center.Send(MessageName.ADD_Diam);
        Assert.Equal(new[] { "a" }, _calls);
        Assert.Equal(1, n);
    }

    [Fact]
    public void Descriptors_are_the_keys_so_a_same_named_message_of_another_payload_is_another_channel()
    {
        var a = new Listener("a", _calls);
        // It has the same text as Get_Goods_1 but is another object with an int payload. Looking
        // messages up by text would mix the two channels.
        var sameName = new Message<int>(MessageName.Get_Goods_1.Name);
        var ints = new List<int>();
        _center.Register(MessageName.Get_Goods_1, a.Goods);
        _center.Register(sameName, ints.Add);
        _center.Send(sameName, 7);
        Assert.Empty(_calls);
        Assert.Equal(new[] { 7 }, ints);
        _center.Send(MessageName.Get_Goods_1, 2f);
        Assert.Equal(new[] { "a" }, _calls);
        Assert.Equal(new[] { 7 }, ints);
    }

    [Fact]
    public void A_send_runs_the_list_as_it_was_when_it_began()
    {
        var late = new Listener("late", _calls);
        // Declared before it is assigned, because the lambda has to name itself in order to remove
        // itself.
        Action<float>? self = null;
        self = _ =>
        {
            _calls.Add("self");
            _center.Remove(MessageName.Get_Goods_2, self!);
            _center.Register(MessageName.Get_Goods_2, late.Goods);
        };
        var other = new Listener("other", _calls);
        _center.Register(MessageName.Get_Goods_2, self);
        _center.Register(MessageName.Get_Goods_2, other.Goods);

        // The list is self, other when the send begins. During it, self removes itself and adds
        // late, but other still runs and late does not.
        _center.Send(MessageName.Get_Goods_2, 3f);
        Assert.Equal(new[] { "self", "other" }, _calls);

        _calls.Clear();
        // The changes made during the first send now apply: the list is other, late.
        _center.Send(MessageName.Get_Goods_2, 3f);
        Assert.Equal(new[] { "other", "late" }, _calls);
    }

    [Fact]
    public void Nested_sends_each_carry_their_own_value_and_a_value_send_allocates_nothing()
    {
        var seen = new List<(string, float)>();
        _center.Register(MessageName.Get_Goods_1, v =>
        {
            seen.Add(("outer", v));
            // The inner send runs to its end before the outer handler goes on. The outer one gets
            // 12.5 and the inner one 25, and the outer value must still read 12.5 afterwards, so a
            // payload cannot be parked in a field that sends share.
            _center.Send(MessageName.Get_Goods_2, v * 2f);
            seen.Add(("outer after", v));
        });
        _center.Register(MessageName.Get_Goods_2, v => seen.Add(("inner", v)));
        _center.Send(MessageName.Get_Goods_1, 12.5f);
        Assert.Equal(new[] { ("outer", 12.5f), ("inner", 25f), ("outer after", 12.5f) }, seen);

        var total = 0f;
        var upgrades = 0;
        _center.Register(MessageName.Get_Goods_3, v => total += v);
        _center.Register(MessageName.UpGrade_Item, () => upgrades++);
        // One send of each kind comes first, so that anything allocated only on first use stays
        // out of the measurement.
        _center.Send(MessageName.Get_Goods_3, 1f);
        _center.Send(MessageName.UpGrade_Item);
        // The counter covers this thread alone, so tests running on other threads do not disturb
        // it. Boxing the float payload or copying the handler list on each send would show up
        // here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 500; i++)
        {
            _center.Send(MessageName.Get_Goods_3, 2f);
            _center.Send(MessageName.UpGrade_Item);
        }
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        // The first send adds 1 and the loop adds 500 times 2, which makes 1001; the upgrades are
        // 1 + 500 = 501. This shows that the measured sends really reached their handlers.
        Assert.Equal(1001f, total);
        Assert.Equal(501, upgrades);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        var b = new Listener("b", _calls);
        // The throwing handler is registered first, so b runs only if the send carries on past the
        // exception.
        _center.Register(MessageName.Get_Goods_3, _ => throw new InvalidOperationException("boom"));
        _center.Register(MessageName.Get_Goods_3, b.Goods);
        _center.Send(MessageName.Get_Goods_3, 1f);
        _center.Register(MessageName.ADD_Diam, () => throw new InvalidOperationException("boom"));
        _center.Register(MessageName.ADD_Diam, b.Handle);
        _center.Send(MessageName.ADD_Diam);
        Assert.Equal(new[] { "b", "b" }, _calls);
        Assert.True(_log.Contains("Get_Goods_3"));
        // The log carries the message's text, ADDDiam, which differs from the field name ADD_Diam.
        Assert.True(_log.Contains("ADDDiam"));
    }

    [Fact]
    public void After_clear_no_handler_runs_until_registered_again()
    {
        var a = new Listener("a", _calls);
        _center.Register(MessageName.ADD_Diam, a.Handle);
        _center.Register(MessageName.UpGrade_Item, a.Handle);
        _center.Register(MessageName.Get_Goods_1, a.Goods);
        // One Clear has to cover messages with and without a payload, so both kinds are registered
        // before it.
        _center.Clear();
        _center.Send(MessageName.ADD_Diam);
        _center.Send(MessageName.UpGrade_Item);
        _center.Send(MessageName.Get_Goods_1, 1f);
        Assert.Empty(_calls);
        Assert.False(_center.HasEntry(MessageName.ADD_Diam));
        _center.Register(MessageName.ADD_Diam, a.Handle);
        _center.Send(MessageName.ADD_Diam);
        Assert.Equal(new[] { "a" }, _calls);
    }

    // The texts are what the save and analytics know the messages by; the payload types are what
    // every sender and receiver compiles against.
    [Theory]
    [InlineData(nameof(MessageName.ADD_Diam), "ADDDiam", null)]
    [InlineData(nameof(MessageName.WalletChanged), "ADDDiam", null)]
    [InlineData(nameof(MessageName.Get_Goods_1), "Get_Goods_1", typeof(float))]
    [InlineData(nameof(MessageName.Get_Goods_2), "Get_Goods_2", typeof(float))]
    [InlineData(nameof(MessageName.Get_Goods_3), "Get_Goods_3", typeof(float))]
    [InlineData(nameof(MessageName.Get_McGoods), "Get_McGoods", typeof(float))]
    [InlineData(nameof(MessageName.UpGrade_Item), "UpGrade_Item", null)]
    public void Messages_carry_their_texts_and_payload_types(string member, string text, Type? payload)
    {
        // The descriptors are static fields, so no instance is passed. The names come from nameof,
        // so a renamed field breaks the build and not the lookup.
        var value = typeof(MessageName).GetField(member)!.GetValue(null)!;
        // A null payload stands for the plain Message type; for float the expected type is built
        // as Message<float>. The comparison is exact, so a derived type would fail.
        var expected = payload == null ? typeof(Message) : typeof(Message<>).MakeGenericType(payload);
        Assert.Equal(expected, value.GetType());
        Assert.Equal(text, value.ToString());
    }

    [Fact]
    public void Each_message_text_belongs_to_one_descriptor()
    {
        // Distinct by reference folds fields that hold the same descriptor into one. ADD_Diam and
        // WalletChanged both read ADDDiam, so they must be one object: two separate descriptors
        // would put two members in that group and fail the check for a single one.
        var byText = typeof(MessageName).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => f.GetValue(null)!)
            .Distinct(ReferenceEqualityComparer.Instance)
            .GroupBy(m => m.ToString())
            .ToList();
        Assert.Equal(6, byText.Count);
        Assert.All(byText, g => Assert.Single(g));
    }
}
