using Arvo.Platform;

namespace Arvo;

/// <summary>Reading an entry of a catalogue list: an index outside the list is logged as an error and gives nothing.</summary>
internal static class Catalogue
{
    public static bool Entry<T>(List<T> list, int index, string listName, string operation, out T? entry)
    {
        if ((uint)index < (uint)list.Count)
        {
            entry = list[index];
            return true;
        }
        Log.Error($"{operation}({index}): {listName} has {list.Count} entr{(list.Count == 1 ? "y" : "ies")}, so there is no entry {index}");
        entry = default;
        return false;
    }
}
