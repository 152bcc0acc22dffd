using System.Globalization;
using Shardcup.Platform;
using Varnel.Shardcup.Game.UI;
using Varnel.Shardcup.Game.Const;

/// <summary>The eight floating money texts of a level, loaded once and handed out again and again.</summary>
public class MoneyTxtManager : SingleBase<MoneyTxtManager>
{
    private const int PoolSize = 8;
    private const string PanelName = Varnel.Shardcup.Game.Const.PanelName.MoneyTxt;

    /// <summary>The free texts, in the order they came back.</summary>
    public List<MoneyTxt>? allTxt;
    public int loadCount;

    /// <summary>Rows of the floating texts under each counter, the vitality text's included.</summary>
    internal FloatLanes Lanes { get; } = new();

    public void Init()
    {
        allTxt = new List<MoneyTxt>();
        loadCount = 0;
        for (var i = 0; i < PoolSize; i++)
        {
            LoadMoneyTxt();
            loadCount++;
        }
    }

    private void LoadMoneyTxt()
    {
        UIManager.Instance.AsyLoadUI(PanelName, obj =>
        {
            obj.SetActive(false);
            if (obj.GetComponent<MoneyTxt>() is { } text) allTxt?.Add(text);
        }, null, PanelName + loadCount.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A free text, or none while they are loading or all in flight.</summary>
    public MoneyTxt? GetMoneyTxt()
    {
        if (allTxt is null || allTxt.Count == 0) return null;
        var text = allTxt[0];
        allTxt.RemoveAt(0);
        return text;
    }

    public void AddMoneyTxt(MoneyTxt mt)
    {
        if (allTxt is not null && !allTxt.Contains(mt)) allTxt.Add(mt);
    }

    public void Delete(MoneyTxt mt) => allTxt?.Remove(mt);

    /// <summary>Releases the free texts; those in flight hang under the HUD and go with it.</summary>
    public void End()
    {
        if (allTxt is not null)
        {
            foreach (var text in allTxt.ToArray())
                if (text.Alive()) AssetCatalogue.Current.ReleaseInstance(text.GameObject);
            allTxt.Clear();
        }
        loadCount = 0;
    }
}
