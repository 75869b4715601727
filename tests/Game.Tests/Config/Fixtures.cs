/*
 * Holds plain data types whose fields the config tests fill, write out, load and hash.
 */
using Qorvanguard.Game.Config.Extensions;

namespace Qorvanguard.Game.Tests.Config;

public static class Fixtures
{
    public enum eStatus { LOCKED = 0, OPEN = 1, DONE = 2 }

    public class OfferRecord
    {
        /// <summary>
        /// Declaration order sets the order of entries in ToMeta text, so moving a field breaks the
        /// exact strings the tests expect.
        /// </summary>
        public int count;
        public string name = "";
        public float price;
        public eStatus kind;
        public bool active;
        [METAAttribute] internal int hidden = 0;
        int untouched = 7;
        public int Untouched => untouched;
        public int Hidden => hidden;
    }

    public class ProductRecord
    {
        public string Key = "";
        public int price;
        public eStatus kind;
    }

    public class HolderRecord
    {
        public string title = "";
        public List<ProductRecord> products = [];
        public ProductRecord? best;
    }

    public class CounterState
    {
        public int opened;
        public string lastChest = "";
        public List<int> history = [];
    }

    /// <summary>
    /// Left out of the base class's registrations so that looking up its full name gives null.
    /// </summary>
    public class Unregistered
    {
        public int a;
    }
}
