# What deb.sh and setup.sh share (sourced, not run): their arguments OUTDIR [--from PUBLISHED], a work
# folder that goes when the script ends, and the published folder, made for the runtime RID when
# --from names none.
#   take_published SCRIPT RID "$@"   sets out, from and work
take_published() {
  local script="$1" rid="$2"; shift 2
  out="${1:?usage: packaging/$script OUTDIR [--from PUBLISHED]}"; shift
  from=""
  if [ "${1:-}" = --from ]; then from="${2:?--from needs a folder}"; fi
  work="$(mktemp -d)"
  trap 'rm -rf "$work"' EXIT
  if [ -z "$from" ]; then
    from="$work/published"
    dotnet publish "$here/../src/Doubledeck" -c Release -r "$rid" -o "$from" --nologo -v q >"$work/publish.log" 2>&1 || { cat "$work/publish.log"; exit 1; }
  fi
}
