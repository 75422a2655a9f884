using System.Text;
using Newtonsoft.Json;

namespace GameEditor
{
    /// <summary>Name conversions between the spreadsheets' line form (item_pet) and the tables' camel form (ItemPet).</summary>
    public static class StringUtil
    {
        /// <summary>hp → Hp, HP → Hp, monster_num_1 → MonsterNum1, _item__pet_ → ItemPet; invariant case rules.</summary>
        public static string LineToCamel(string? name)
        {
            if (string.IsNullOrEmpty(name)) return string.Empty;
            if (!name.Contains('_')) return Capitalize(name);
            var camel = new StringBuilder(name.Length);
            foreach (var part in name.Split('_', StringSplitOptions.RemoveEmptyEntries)) camel.Append(Capitalize(part));
            return camel.ToString();
        }

        /// <summary>ItemPet → ITEM_PET, Skill1 → SKILL_1: "_" before every character after the first that is its own upper case.</summary>
        public static string CamelToLine(string? name)
        {
            if (string.IsNullOrEmpty(name)) return string.Empty;
            var line = new StringBuilder(name.Length * 2);
            for (var i = 0; i < name.Length; i++)
            {
                var upper = char.ToUpperInvariant(name[i]);
                if (i > 0 && name[i] == upper) line.Append('_');
                line.Append(upper);
            }
            return line.ToString();
        }

        /// <summary>The object's public fields and properties as JSON.</summary>
        public static string PrintJson(object? value) => JsonConvert.SerializeObject(value, Formatting.None);

        private static string Capitalize(string part) =>
            char.ToUpperInvariant(part[0]) + part[1..].ToLowerInvariant();
    }
}
