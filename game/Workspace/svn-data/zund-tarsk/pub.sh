#!/bin/sh
# Exports the spreadsheets of every branch (excels/<branch>/*.xlsx, *.xls) to tab-separated .csv files in
# tables/<branch>/, one per sheet. The editor's export command runs this script with ZUND_TOOLS_CLI set to the
# tools' front end; run by hand, it builds and runs the front end from the repository.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
project=$(cd "$here/../../.." && pwd)

export_branch() {
    if [ -n "${ZUND_TOOLS_CLI:-}" ]; then
        dotnet "$ZUND_TOOLS_CLI" "$project" sheets2csv "$1"
    else
        dotnet run --project "$project/../src/ToolsCli" -- "$project" sheets2csv "$1"
    fi
}

[ -d "$here/excels" ] || exit 0
status=0
for dir in "$here"/excels/*/; do
    [ -d "$dir" ] || continue
    branch=$(basename "$dir")
    echo "export branch $branch"
    export_branch "$branch" || status=1
done
exit $status
