namespace Varnel.Shardcup.Database;
// stand-in until the data rows land
public class Skin { public static Skin GetEntity(int index) => new(); public string f_name => ""; }
