# Where install.sh and uninstall.sh put things, from their common options (sourced, not run).
app_id=org.doubledeck.Doubledeck

parse_layout() {
  prefix="" from=""
  while [ $# -gt 0 ]; do
    case "$1" in
      --prefix) prefix="${2:?--prefix needs a folder}"; shift 2 ;;
      --from) from="${2:?--from needs a folder}"; shift 2 ;;
      *) echo "unknown option '$1' (--prefix DIR, --from PUBLISHED)" >&2; exit 2 ;;
    esac
  done
  if [ -z "$prefix" ]; then
    prefix="$HOME/.local"
    datadir="${XDG_DATA_HOME:-$HOME/.local/share}"
  else
    prefix="$(mkdir -p "$prefix" && cd "$prefix" && pwd)"
    datadir="$prefix/share"
  fi
  bindir="$prefix/bin"
  # Not share/doubledeck: that is where the game keeps its save file.
  libdir="$prefix/lib/doubledeck"
}
