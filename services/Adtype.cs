/*
 * Names the two advert kinds by which statistics events choose their attributes.
 */
namespace Varnel.Shardcup.Game;

public enum Adtype
{
    Insert = 0,
    Reward = 1,
}
