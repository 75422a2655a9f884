@echo off
rem Exports the spreadsheets of every branch (excels\BRANCH\*.xlsx, *.xls) to tab-separated .csv files in
rem tables\BRANCH\, one per sheet. The editor's export command runs this script with ZUND_TOOLS_CLI set to the
rem tools' front end; run by hand, it builds and runs the front end from the repository.
setlocal
set "here=%~dp0"
for %%P in ("%here%..\..\..") do set "project=%%~fP"
if not exist "%here%excels\" exit /b 0
set status=0
for /d %%D in ("%here%excels\*") do (
    echo export branch %%~nxD
    if defined ZUND_TOOLS_CLI (
        dotnet "%ZUND_TOOLS_CLI%" "%project%" sheets2csv "%%~nxD" || set status=1
    ) else (
        dotnet run --project "%project%\..\src\Tools\Cli" -- "%project%" sheets2csv "%%~nxD" || set status=1
    )
)
exit /b %status%
