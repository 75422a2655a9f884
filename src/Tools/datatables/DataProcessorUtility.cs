/*
 * Finds the processor for a column's type cell, ignoring case, in a map that reflection fills from
 * the concrete DataProcessor types of this assembly, so a new processor needs no registration.
 */
using System.Reflection;
using Zund.Framework;

namespace GameEditor
{
    /// <summary>The column-processor registry: one shared instance of every processor, under each of its type strings.</summary>
    public static class DataProcessorUtility
    {
        /// <summary>
        /// Built at the first lookup, once even with concurrent callers. An exception from Build is
        /// kept and thrown again by later lookups.
        /// </summary>
        private static readonly Lazy<SortedDictionary<string, DataProcessor>> s_DataProcessors = new(Build);

        public static DataProcessor GetDataProcessor(string? type)
        {
            var key = (type ?? string.Empty).ToLowerInvariant();
            if (s_DataProcessors.Value.TryGetValue(key, out var dataProcessor)) return dataProcessor;
            throw new FrameworkException($"Not supported data processor type '{type}'.");
        }

        private static SortedDictionary<string, DataProcessor> Build()
        {
            var map = new SortedDictionary<string, DataProcessor>(StringComparer.Ordinal);
            foreach (var type in Assembly.GetExecutingAssembly().GetTypes())
            {
                if (type.IsAbstract || !typeof(DataProcessor).IsAssignableFrom(type)) continue;
                var dataProcessor = (DataProcessor)Activator.CreateInstance(type)!;
                // Add throws on a type string that is already taken, so two processors cannot
                // silently share one.
                foreach (var typeString in dataProcessor.GetTypeStrings())
                    map.Add(typeString.ToLowerInvariant(), dataProcessor);
            }
            return map;
        }
    }
}
