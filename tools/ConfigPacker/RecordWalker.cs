/*
 * Lets ContentChecks reach references at any depth by calling back for a record before those
 * nested in it. Records must form a tree, since a cycle would recurse without end.
 */
using System.Collections;
using System.Reflection;
using vantrel;

namespace ConfigPacker;

/// <summary>Visits a record and every record nested in it (fields and lists), depth first.</summary>
public static class RecordWalker
{
    public static void Walk(object record, Action<object> visit)
    {
        visit(record);
        foreach (var field in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = field.GetValue(record);
            // Lists are judged by element type, so lists of ids or texts are skipped whole.
            if (value is IMetaStruct nested)
                Walk(nested, visit);
            else if (value is IList list && value.GetType().IsGenericType &&
                     typeof(IMetaStruct).IsAssignableFrom(value.GetType().GetGenericArguments()[0]))
            {
                foreach (var item in list)
                {
                    if (item != null)
                        Walk(item, visit);
                }
            }
        }
    }
}
