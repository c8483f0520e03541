using CocoaWorks.Engine;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Data.Tables;

/// <summary>
/// The order table of the current map. (The persisted order values and the drawing of offer
/// groups build on the save store and are added beside this table part.)
/// </summary>
public sealed partial class OrderModel : Singleton<OrderModel>
{
    public const string TableName = "OrderForm";

    /// <summary>The rows in table order.</summary>
    public List<OrderVo> orderList = new();

    public OrderModel()
    {
        LoadJson();
    }

    /// <summary>(Re)reads the current map's order table.</summary>
    public void LoadJson()
    {
        orderList = TableLoader.LoadRows<OrderVo>(TableLoader.MapTablePath(TableName), "values");
    }

    /// <summary>
    /// The row with this id (the id-th row). An empty table logs "orderList empty" and gives null;
    /// an id outside 1..count logs "wrong id " + id and gives the first row.
    /// </summary>
    public OrderVo? GetOrderVoByID(int id)
    {
        if (orderList.Count == 0)
        {
            Debug.LogError("orderList empty");
            return null;
        }
        if (id < 1 || id > orderList.Count)
        {
            Debug.LogError("wrong id " + id);
            return orderList[0];
        }
        return orderList[id - 1];
    }
}
